using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Runner;

/// <summary>The runner body's collision handler. For now only the link to the controller that pickups count on.</summary>
public class CharacterCollider : Component
{
    public CharacterInputController? controller;
}
