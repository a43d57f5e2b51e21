namespace BrakmoorRun.Platform;

/// <summary>
/// A call a clip makes at a normalised time of its playback: delivered to every
/// <see cref="IAnimationEventReceiver"/> on the animated object and to the public operation named
/// <see cref="FunctionName"/> of its components (with no argument, or with the event, an int, a
/// float or a string).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>Normalised time within one loop of the clip, 0 to 1.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public int IntParameter { get; init; }

    public float FloatParameter { get; init; }

    public string? StringParameter { get; init; }

    public override string ToString() => FunctionName + "@" + Time.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
