namespace BrakmoorRun.Game.Track;

/// <summary>
/// Which of the runner's four item counters a collectible increases. <see cref="None"/> counts in
/// none of them: the protection item is its own kind, and the travel run shows all four slots.
/// </summary>
public enum InterfaceIndex : int
{
    None = -1,
    Item1 = 0,
    Item2 = 1,
    Item3 = 2,
    Item4 = 3,
}
