namespace BrakmoorRun.Game.Track;

/// <summary>Which of the runner's four item counters a collectible increases.</summary>
public enum InterfaceIndex : int
{
    Item1 = 0,
    Item2 = 1,
    Item3 = 2,
    Item4 = 3,
}
