/*
 * Adds a decaying room sound to a sample buffer. Apply feeds the dry signal to each comb
 * separately and sums their echoes, then runs that sum through the all-passes one after another
 * and adds it, scaled, to the dry signal. The input array is left unchanged and the delay lines
 * live only for one call.
 */
namespace BrakmoorRun.Content.Audio;

/// <summary>A small room: parallel damped combs into series all-passes, mixed under the dry signal.</summary>
internal static class Reverb
{
    private static readonly int[] s_Combs = { 1557, 1617, 1491, 1422, 1277, 1356 };
    private static readonly int[] s_AllPasses = { 556, 441, 341 };

    /// <summary>Returns the buffer with the room added; the result is longer by the tail.</summary>
    public static float[] Apply(float[] dry, float wet, float roomSize = 0.82f, float damping = 0.3f, float tailSeconds = 1.5f)
    {
        int length = dry.Length + Synth.Samples(tailSeconds);
        var output = new float[length];
        var wetBuffer = new float[length];
        foreach (int size in s_Combs)
        {
            // Sizes count samples at 44100 Hz, so rescaling keeps the echo times: 1557 becomes
            // 1694 at 48000.
            int delay = size * Synth.SampleRate / 44100;
            var line = new float[delay];
            int index = 0;
            float store = 0f;
            for (int i = 0; i < length; i++)
            {
                float input = i < dry.Length ? dry[i] : 0f;
                float y = line[index];
                // Low-passes the feedback so highs fade sooner; its gain at DC is 1, so roomSize
                // must stay below 1 for echoes to die out.
                store = y * (1f - damping) + store * damping;
                line[index] = input + store * roomSize;
                index = index + 1 == delay ? 0 : index + 1;
                wetBuffer[i] += y;
            }
        }
        foreach (int size in s_AllPasses)
        {
            int delay = size * Synth.SampleRate / 44100;
            var line = new float[delay];
            int index = 0;
            for (int i = 0; i < length; i++)
            {
                float buffered = line[index];
                float x = wetBuffer[i];
                line[index] = x + buffered * 0.5f;
                // Overwrites in place, so the next all-pass takes this one's output.
                wetBuffer[i] = buffered - x;
                index = index + 1 == delay ? 0 : index + 1;
            }
        }
        // With six combs this is half of wet: 0.35 gives 0.175.
        float wetGain = wet / s_Combs.Length * 3f;
        for (int i = 0; i < length; i++)
        {
            output[i] = (i < dry.Length ? dry[i] : 0f) + wetBuffer[i] * wetGain;
        }
        return output;
    }
}
