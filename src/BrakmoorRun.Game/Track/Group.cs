namespace BrakmoorRun.Game.Track;

/// <summary>Kind of collectible; <see cref="GodProtection"/> grants invincibility.</summary>
public enum Group : int
{
    Common = 0,
    Especial = 1,
    Rare = 2,
    GodProtection = 3,
}
