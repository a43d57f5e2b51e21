namespace BrakmoorRun.Platform;

/// <summary>
/// A blend time for one change of virtual camera, by the cameras' object names; "*" stands for any
/// camera. A time of 0 cuts.
/// </summary>
public readonly record struct CameraBlend(string From, string To, float Time)
{
    public const string Any = "*";
}

public enum BlendCurve
{
    /// <summary>Starts and ends gently.</summary>
    EaseInOut = 0,
    Linear = 1,
}
