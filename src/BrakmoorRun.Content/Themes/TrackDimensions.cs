namespace BrakmoorRun.Content.Themes;

/// <summary>
/// The sizes the obstacles are made to: the lanes, and the runner's hit box with its jump and slide.
/// The run's runner stands in a box 0.7 wide, 1.8 tall and 0.6 deep on the ground; a slide halves
/// it to 0.9 tall; a jump raises it by a quarter of its height (0.45) and the body up to 1.2 more at
/// the apex, over 6 units of track at the lowest speed and 12 at the highest (Characters/RunnerTuning).
/// </summary>
internal static class TrackDimensions
{
    public const float LaneOffset = 1.5f;
    public const float RoadHalfWidth = 2.6f;

    public const float RunnerWidth = 0.7f;
    public const float RunnerHeight = 1.8f;
    public const float RunnerDepth = 0.6f;
    public const float JumpHeight = 1.2f;
    public const float JumpLength = Characters.RunnerTuning.JumpLength;
    public const float JumpBoxRaise = RunnerHeight * 0.25f;
    public const float SlideHeight = RunnerHeight * 0.5f;
    public const float SlideLength = Characters.RunnerTuning.SlideLength;

    /// <summary>A hurdle to be jumped reaches this high: just over the box's own raise, well under it at the apex (1.65).</summary>
    public const float HurdleHeight = 0.5f;

    /// <summary>A beam to be slid under starts this high: over the slid box (0.9), under the standing one (1.8).</summary>
    public const float BeamBottom = 1.0f;

    public const float SegmentLength = 30f;
    public const float PathSpacing = 5f;

    /// <summary>Obstacles at a third and two thirds of a segment, on the places where items are tried.</summary>
    public static readonly float[] ObstacleFractions = { 1f / 3f, 2f / 3f };
}
