using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Characters;

/// <summary>
/// Hooks of the display models' controller: <see cref="ChosenComplete"/> on entering "ChosenEnd",
/// the last state of the selection pose (it clears "Chosen"); <see cref="IdleVariant"/> on entering
/// "Idle" (it sets the int "IdleVariant" to 0, 1 or 2, which picks the next idle).
/// </summary>
public sealed class SelectionHooks
{
    public AnimationStateHook? ChosenComplete { get; init; }

    public AnimationStateHook? IdleVariant { get; init; }
}
