using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Modes;

/// <summary>The widgets of a run's display as its builder made them; the run state takes its references from here.</summary>
public sealed record RunDisplay
{
    public TextLabel? ScoreText { get; init; }
    public TextLabel? MultiplierText { get; init; }

    /// <summary>The item counters in slot order (the plain run shows three, the travel run four).</summary>
    public IReadOnlyList<TextLabel?> ItemCounts { get; init; } = Array.Empty<TextLabel?>();
    public UiRect? WholeUI { get; init; }
    public UiRect? PauseMenu { get; init; }
    public UiButton? PauseButton { get; init; }
    public UiButton? SettingsButton { get; init; }
    public SceneObject? SettingsScreen { get; init; }
    public SceneObject? LosePopup { get; init; }
    public SceneObject? WinPopup { get; init; }
    public Animator? StartTipAnimator { get; init; }
    public Countdown? Countdown { get; init; }
    public FadeCover? FadeCover { get; init; }
    public IReadOnlyList<LocalisedText?> TextsForForcedTranslation { get; init; } = Array.Empty<LocalisedText?>();

    public TextLabel? ItemCount(int index) => index < ItemCounts.Count ? ItemCounts[index] : null;
}
