namespace BrakmoorRun.Game.Track;

/// <summary>The ground kind of a segment; the runner's footsteps and landings sound after it.</summary>
public enum Surface : int
{
    DIRT = 0,
    WOOD = 1,
}
