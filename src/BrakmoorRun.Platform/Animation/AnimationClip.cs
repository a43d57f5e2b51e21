using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// A procedural pose clip: over its normalised time (0 to 1 per loop) it moves named nodes of a rig
/// relative to their rest pose, and it calls animation events at given normalised times.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> m_Tracks = new();
    private readonly List<AnimationEvent> m_Events = new();

    public AnimationClip(string name, float length, bool loop)
    {
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts a positive, finite number of seconds.");
        }
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds one loop lasts at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<ClipTrack> Tracks => m_Tracks;

    /// <summary>In order of time.</summary>
    public IReadOnlyList<AnimationEvent> Events => m_Events;

    public AnimationClip Rotate(string nodeName, params (float Time, Vector3 EulerDegrees)[] keys)
    {
        m_Tracks.Add(ClipTrack.Rotation(nodeName, keys));
        return this;
    }

    public AnimationClip Move(string nodeName, params (float Time, Vector3 Offset)[] keys)
    {
        m_Tracks.Add(ClipTrack.Position(nodeName, keys));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.Time < 0f || animationEvent.Time > 1f)
        {
            throw new ArgumentOutOfRangeException(nameof(animationEvent), "An event's time is normalised, 0 to 1.");
        }
        int i = m_Events.Count;
        while (i > 0 && m_Events[i - 1].Time > animationEvent.Time)
        {
            i--;
        }
        m_Events.Insert(i, animationEvent);
        return this;
    }

    public AnimationClip AddEvent(float normalizedTime, string functionName) => AddEvent(new AnimationEvent(normalizedTime, functionName));

    /// <summary>The time within the clip a play position maps to: wrapped when looping, else held at the end.</summary>
    public float WrapTime(float normalizedTime)
    {
        if (Loop)
        {
            float f = normalizedTime - MathF.Floor(normalizedTime);
            return f;
        }
        return Math.Clamp(normalizedTime, 0f, 1f);
    }

    public override string ToString() => Name;
}
