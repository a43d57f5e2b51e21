using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Modes;

/// <summary>What a run state hands its run mechanics: the track, the runner and the widgets the shared rules touch.</summary>
public sealed record RunParts
{
    public TrackManager? Track { get; init; }
    public CharacterInputController? Runner { get; init; }
    public Countdown? Countdown { get; init; }
    public UiRect? WholeUI { get; init; }
    public UiRect? PauseMenu { get; init; }
    public UiButton? PauseButton { get; init; }
    public UiButton? SettingsButton { get; init; }
    public SceneObject? SettingsScreen { get; init; }
    public SceneObject? LosePopup { get; init; }
    public SceneObject? WinPopup { get; init; }
    public Animator? StartTipAnimator { get; init; }
    public FadeCover? FadeCover { get; init; }
}
