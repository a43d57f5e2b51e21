namespace BrakmoorRun.Game.Flow;

/// <summary>Where the state machine reaches the scene translator after a switch.</summary>
internal static class LocalisationHook
{
    public static Action? UpdateLocalisedObjects { get; set; }
}
