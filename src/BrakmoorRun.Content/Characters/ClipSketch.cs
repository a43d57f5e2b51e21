using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Characters;

/// <summary>
/// Writes procedural clips as key tracks: a pose function of the normalised time is sampled at even
/// steps. Angles in degrees about the node's own axes. On a limb hanging down, a negative x angle
/// swings it forward; on the torso and head a positive x angle leans forward; a positive z angle
/// moves a hanging limb towards +x.
/// </summary>
internal sealed class ClipSketch
{
    private readonly AnimationClip m_Clip;
    private readonly int m_Steps;

    public ClipSketch(string name, float length, bool loop, int steps = 16)
    {
        m_Clip = new AnimationClip(name, length, loop);
        m_Steps = steps;
    }

    public AnimationClip Clip => m_Clip;

    public ClipSketch Turn(string node, Func<float, Vector3> euler)
    {
        var keys = new (float, Vector3)[m_Steps + 1];
        for (int i = 0; i <= m_Steps; i++)
        {
            float t = (float)i / m_Steps;
            keys[i] = (t, euler(t));
        }
        m_Clip.Rotate(node, keys);
        return this;
    }

    public ClipSketch Shift(string node, Func<float, Vector3> offset)
    {
        var keys = new (float, Vector3)[m_Steps + 1];
        for (int i = 0; i <= m_Steps; i++)
        {
            float t = (float)i / m_Steps;
            keys[i] = (t, offset(t));
        }
        m_Clip.Move(node, keys);
        return this;
    }

    /// <summary>Turns a node about x only.</summary>
    public ClipSketch Pitch(string node, Func<float, float> degrees) => Turn(node, t => new Vector3(degrees(t), 0, 0));

    public ClipSketch Event(float time, string functionName)
    {
        m_Clip.AddEvent(time, functionName);
        return this;
    }

    // Shapes of time used by the clips.

    /// <summary>One sine cycle per loop, starting at <paramref name="phase"/> cycles.</summary>
    public static float Wave(float t, float phase = 0f) => MathF.Sin(MathF.Tau * (t + phase));

    /// <summary>0 to 1 with gentle ends.</summary>
    public static float Ease(float t) => t <= 0 ? 0 : t >= 1 ? 1 : t * t * (3 - 2 * t);

    /// <summary>0 outside [a, b], rising and falling smoothly to 1 in the middle of it.</summary>
    public static float Bump(float t, float a, float b) => t <= a || t >= b ? 0 : MathF.Sin(MathF.PI * (t - a) / (b - a));

    /// <summary>0 before <paramref name="a"/>, 1 after <paramref name="b"/>, eased between.</summary>
    public static float Ramp(float t, float a, float b) => Ease((t - a) / (b - a));
}
