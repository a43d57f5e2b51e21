namespace BrakmoorRun.Content.Characters;

/// <summary>
/// The runner's designer values, chosen to feel right between 10 and 30 units per second: a jump
/// or slide lasts 0.6 s at the lowest speed and 0.4 s at the highest, a lane change about 0.15 s,
/// and the body keeps up with the jump's arc at every speed. The obstacles' heights are made for
/// the 1.8-unit hit box and these moves (Themes/TrackDimensions).
/// </summary>
public static class RunnerTuning
{
    public const float JumpLength = 6f;
    public const float JumpHeight = 1.2f;
    public const float SlideLength = 6f;
    public const float LaneChangeSpeed = 10f;
    public const int MaxLife = 3;
    public const float InvincibilityTime = 10f;

    /// <summary>The standing hit box: 0.7 wide, 1.8 tall, 0.6 deep, standing on the ground.</summary>
    public static readonly System.Numerics.Vector3 BoxSize = new(0.7f, 1.8f, 0.6f);
    public static readonly System.Numerics.Vector3 BoxCenter = new(0f, 0.9f, 0f);
}
