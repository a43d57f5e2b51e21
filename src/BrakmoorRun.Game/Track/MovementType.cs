namespace BrakmoorRun.Game.Track;

/// <summary>The move a tutorial obstacle teaches.</summary>
public enum MovementType : int
{
    Left = 0,
    Right = 1,
    Jump = 2,
    Roll = 3,
}
