using BrakmoorRun.Game.Audio;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Audio;

public sealed class RunSoundtrackTests : IDisposable
{
    private readonly TestWorld m_World;
    private readonly string m_Wav = Path.Combine(Path.GetTempPath(), "BrakmoorRun-run-" + Guid.NewGuid().ToString("N") + ".wav");

    public RunSoundtrackTests()
    {
        AudioFixtures.ForgetPlayerData();
        m_World = new TestWorld();
    }

    public void Dispose()
    {
        m_World.Dispose();
        AudioFixtures.ForgetPlayerData();
        File.Delete(m_Wav);
    }

    [Fact]
    public void A_rendered_run_keeps_the_half_speed_stem_silent_below_half_and_at_full_level_within_a_fifth_of_a_second_above()
    {
        m_World.World.Audio.Output = new WavFileAudioOutput(m_Wav);
        MusicPlayer player = AudioFixtures.CreatePlayer(m_World);
        // Past the stems' opening at 0.05 s, where the first stem steps up to its level.
        m_World.Step(6);
        // The run accelerates from minimum to maximum speed over 8 s.
        SpeedRamp track = m_World.Create<SpeedRamp>("Track");
        track.ratioPerSecond = 1f / 8f;
        float runStart = m_World.Clock.Time;
        float crossing = float.NaN;
        for (int frame = 0; frame < 9 * 60; frame++)
        {
            m_World.Step();
            if (float.IsNaN(crossing) && track.ratio >= 0.5f)
            {
                crossing = m_World.Clock.Time;
            }
        }
        m_World.World.Audio.Output = null;

        float[] left = AudioFixtures.ReadWavLeft(m_Wav);
        Assert.InRange(left.Length - m_World.Clock.TimeAsDouble * AudioFixtures.Rate, -1.0, 1.0);
        // Windows of 10 ms hold whole periods of the other stems' sines: their mean is the constant stem's
        // level, give or take a little while another stem's gain is ramping.
        const float k_Tolerance = 2e-3f;
        const int k_Window = AudioFixtures.Rate / 100;
        float Level(float seconds) => AudioFixtures.Mean(left, (int)(seconds * AudioFixtures.Rate), k_Window);
        float musicGain = m_World.World.Audio.Mixer.Music.EffectiveGain;

        var loudBelowHalf = new List<string>();
        for (float t = runStart; t < crossing - 0.05f; t += 0.01f)
        {
            if (MathF.Abs(Level(t)) > k_Tolerance)
            {
                loudBelowHalf.Add($"{t:F2}s: {Level(t)}");
            }
        }
        Assert.Empty(loudBelowHalf);
        Assert.InRange(Level(crossing + 0.1f), 0.02f * musicGain, 0.08f * musicGain);
        for (float t = crossing + 0.2f + TestWorld.Frame; t < runStart + 8.5f; t += 0.01f)
        {
            Assert.InRange(Level(t), player.maxVolume * musicGain - k_Tolerance, player.maxVolume * musicGain + k_Tolerance);
        }
    }
}
