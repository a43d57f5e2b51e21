namespace BrakmoorRun.Platform;

/// <summary>Where a layer of an animator stands: its state, how far it has played, how long it lasts.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speed)
    {
        State = state;
        ShortNameHash = state?.NameHash ?? 0;
        NormalizedTime = normalizedTime;
        Length = state?.Length ?? 0f;
        Loop = state?.Loop ?? false;
        Speed = speed;
    }

    /// <summary>The state, or none when the layer has no states.</summary>
    public AnimatorState? State { get; }

    public int ShortNameHash { get; }

    /// <summary>Loops played so far plus the fraction of the current one; keeps growing past 1.</summary>
    public float NormalizedTime { get; }

    /// <summary>The motion's length in seconds at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The state's speed with its speed parameter applied.</summary>
    public float Speed { get; }

    public bool IsName(string name) => ShortNameHash == Animator.StringToHash(name);
}
