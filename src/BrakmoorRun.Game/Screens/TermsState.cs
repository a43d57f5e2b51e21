using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// The terms-of-service question. Nothing in the game switches here by name; a designer-bound
/// switch does. Accepting goes on to the login, declining back to the game over.
/// </summary>
public sealed class TermsState : AState
{
    public const string StateName = "Terms";

    public UiToggle? neverShowAgain;
    public UiButton? buttonYes;
    public UiButton? buttonNo;

    private string m_PrevState = "";
    private string m_NextState = "";

    public string PrevState => m_PrevState;

    public string NextState => m_NextState;

    public override string GetName() => StateName;

    public override void Enter(AState? from)
    {
        m_PrevState = from?.GetName() ?? "";
        m_NextState = m_PrevState == GameOverState.DefaultStateId ? GameOverState.DefaultStateId : LoginState.StateName;
        if (SkipLogin.IsSet(World.Preferences, neverShowAgain))
        {
            Log.Info(SkipLogin.SkipLogLine);
            m_NextState = MenuState.StateName;
            manager?.SwitchState(MenuState.StateName);
            return;
        }
        SceneObject.SetActive(true);
        buttonNo?.RemoveAllListeners();
        buttonYes?.RemoveAllListeners();
        buttonYes?.AddListener(AcceptTerms);
        buttonNo?.AddListener(DeclineTerms);
    }

    public override void Exit(AState to) => SceneObject.SetActive(false);

    public override void Tick()
    {
    }

    // Widgets register with the translator a moment after the screen first shows; the next pass gives them the language.
    protected override void OnUpdate() => GUITranslator.Instance?.UpdateLocalisedObjects();

    public void AcceptTerms()
    {
        World.Preferences.SetInt(PreferenceKeys.Tos, 1);
        World.Preferences.Flush();
        SceneObject.SetActive(false);
        manager?.SwitchState(LoginState.StateName);
    }

    public void DeclineTerms()
    {
        SceneObject.SetActive(false);
        manager?.SwitchState(GameOverState.DefaultStateId);
    }
}
