using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// Stands for the game-over screen until it exists: shows the last run's score and leads back to
/// the title. Registered under the game-over screen's name so the end-of-run popup reaches it.
/// </summary>
public sealed class GameOverStandInState : AState
{
    public const string StateName = "GameOver";

    public TrackManager? trackManager;
    public TextLabel? scoreText;
    public UiButton? backButton;
    public string backState = TitleState.StateName;

    private readonly NumberText m_Score = new();

    public override void Enter(AState? from)
    {
        SceneObject.SetActive(true);
        if (scoreText != null)
        {
            scoreText.text = m_Score.Format(trackManager?.Score ?? 0, "N0", GUITranslator.Instance?.Code);
        }
        backButton?.onClick.Remove(Back);
        backButton?.AddListener(Back);
    }

    public override void Exit(AState to) => SceneObject.SetActive(false);

    public override void Tick()
    {
        if (World.Input.BackKeyDown)
        {
            Back();
        }
    }

    public override string GetName() => StateName;

    public void Back() => manager?.SwitchState(backState);
}
