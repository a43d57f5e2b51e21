namespace BrakmoorRun.Game.Track;

/// <summary>One zone of a theme: its segment templates and the segment count at which the track leaves it.</summary>
public struct ThemeZone
{
    /// <summary>Threshold on the run's total segment count; above it the next zone begins.</summary>
    public int length;
    public TrackSegment startingSegment;
    public TrackSegment finishSegment;
    public TrackSegment[] prefabList;
}
