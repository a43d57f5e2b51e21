using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Themes;

/// <summary>
/// A segment's centre line in the segment's own space: a function of a parameter 0..1 sampled finely,
/// from which come the path points (evenly spaced by length, since the track samples points by index)
/// and the strips of ground and road that follow the line.
/// </summary>
internal sealed class TrackPath
{
    private const int k_FineSamples = 96;
    private readonly Vector3[] m_Points;
    private readonly float[] m_Distance;
    private readonly Func<float, Vector3> m_Tangent;

    private TrackPath(Func<float, Vector3> line, Func<float, Vector3> tangent)
    {
        m_Tangent = tangent;
        m_Points = new Vector3[k_FineSamples + 1];
        m_Distance = new float[k_FineSamples + 1];
        for (int i = 0; i <= k_FineSamples; i++)
        {
            m_Points[i] = line(i / (float)k_FineSamples);
            if (i > 0)
            {
                m_Distance[i] = m_Distance[i - 1] + Vector3.Distance(m_Points[i - 1], m_Points[i]);
            }
        }
    }

    public float Length => m_Distance[^1];

    /// <summary>A straight line: strips along it need no steps to follow it.</summary>
    public bool IsStraight { get; private init; }

    public static TrackPath Straight(float length) => new(u => new Vector3(0, 0, u * length), _ => Vector3.UnitZ) { IsStraight = true };

    /// <summary>An S-bend: moves <paramref name="shift"/> to the side over <paramref name="length"/> and leaves facing forward again.</summary>
    public static TrackPath SBend(float length, float shift) =>
        new(u => new Vector3(shift * 0.5f * (1f - MathF.Cos(MathF.PI * u)), 0, u * length),
            u => new Vector3(shift * 0.5f * MathF.PI * MathF.Sin(MathF.PI * u), 0, length));

    /// <summary>Position at path distance <paramref name="s"/> (clamped).</summary>
    public Vector3 At(float s)
    {
        s = Math.Clamp(s, 0f, Length);
        int i = Array.BinarySearch(m_Distance, s);
        if (i >= 0)
        {
            return m_Points[i];
        }
        i = ~i;
        float span = m_Distance[i] - m_Distance[i - 1];
        float f = span > 0 ? (s - m_Distance[i - 1]) / span : 0f;
        return Vector3.Lerp(m_Points[i - 1], m_Points[i], f);
    }

    /// <summary>Unit direction of travel at path distance <paramref name="s"/>.</summary>
    /// <remarks>
    /// From the line's own tangent, not from the sampled chords: the next segment is laid along the
    /// last point's facing, so a chord's small slant at a bend's end would add up, bend after bend,
    /// into a track that slowly turns round.
    /// </remarks>
    public Vector3 Forward(float s) => Vector3.Normalize(m_Tangent(ParameterAt(s)));

    // The line's parameter at path distance s, from the fine samples.
    private float ParameterAt(float s)
    {
        s = Math.Clamp(s, 0f, Length);
        int i = Array.BinarySearch(m_Distance, s);
        if (i >= 0)
        {
            return i / (float)k_FineSamples;
        }
        i = ~i;
        float span = m_Distance[i] - m_Distance[i - 1];
        float f = span > 0 ? (s - m_Distance[i - 1]) / span : 0f;
        return (i - 1 + f) / k_FineSamples;
    }

    public Vector3 Right(float s)
    {
        Vector3 f = Forward(s);
        return new Vector3(f.Z, 0, -f.X);
    }

    public Quaternion Rotation(float s) => EngineMath.LookRotation(Forward(s));

    /// <summary>A point at lateral offset <paramref name="x"/> and height <paramref name="y"/> from the line at distance <paramref name="s"/>.</summary>
    public Vector3 Offset(float s, float x, float y = 0f) => At(s) + Right(s) * x + new Vector3(0, y, 0);

    /// <summary>Adds the path points under <paramref name="pathParent"/>, about every <paramref name="spacing"/> units.</summary>
    public void AddPoints(SceneNode pathParent, float spacing)
    {
        int count = Math.Max(2, (int)MathF.Round(Length / spacing) + 1);
        for (int i = 0; i < count; i++)
        {
            float s = Length * i / (count - 1);
            var point = new SceneObject("Point" + i);
            point.Node.SetParent(pathParent, false);
            point.Node.LocalPosition = At(s);
            point.Node.LocalRotation = Rotation(s);
        }
    }
}
