using System.Collections;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// The login form of the online ranking: name, club and city open in that order once the one
/// before holds 3 characters; Next needs all three and the terms toggle. A skip asks first and,
/// with never-show-again on, is remembered. Leads back to the game over it came from, else the menu.
/// </summary>
public sealed class LoginState : AState
{
    public const string StateName = "Login";
    public const int MinLength = 3;
    public const string PrivacyTermsPath = "/privacy_terms/";
    public const string PrivacyConsentPath = "/privacy_consent";

    public SceneObject? wholeUI;
    public UiInputField? nameInput;
    public UiInputField? clubInput;
    public UiInputField? cityInput;
    public SceneObject? skipPopup;
    public UiButton? buttonNext;
    public UiImage? loadingImage;
    public UiToggle? neverShowAgain;
    public UiToggle? TermsOfService;

    /// <summary>Says, in the player's language, that the last login did not go through.</summary>
    public SceneObject? failedMessage;

    /// <summary>Seconds of real time after which a login that has not answered is given up.</summary>
    public float loginTimeout = 12f;

    private readonly BoundedExchange m_Exchange = new();
    private string m_PrevState = "";
    private string m_NextState = "";

    public string PrevState => m_PrevState;

    public string NextState => m_NextState;

    public override string GetName() => StateName;

    public override void Enter(AState? from)
    {
        m_PrevState = from?.GetName() ?? "";
        m_NextState = m_PrevState is GameOverState.DefaultStateId or GameOverState.TravelStateId ? m_PrevState : MenuState.StateName;
        if (SkipLogin.IsSet(World.Preferences, neverShowAgain))
        {
            Log.Info(SkipLogin.SkipLogLine);
            manager?.SwitchState(m_NextState);
            return;
        }
        wholeUI?.SetActive(true);
        skipPopup?.SetActive(false);
        SceneObject.SetActive(true);
        buttonNext?.SceneObject.SetActive(true);
        loadingImage?.SceneObject.SetActive(false);
        failedMessage?.SetActive(false);
        SetText(nameInput, "");
        SetText(cityInput, "");
        SetText(clubInput, "");
        // The player can type the name straight away.
        nameInput?.ActivateInputField();
    }

    public override void Exit(AState to) => SceneObject.SetActive(false);

    public override void Tick()
    {
        if (loadingImage != null && loadingImage.SceneObject.ActiveInHierarchy)
        {
            // The field checks wait while a login is under way.
            ScreenSteps.TurnLoading(loadingImage);
            return;
        }
        int n = nameInput?.text?.Length ?? 0;
        int c = clubInput?.text?.Length ?? 0;
        int t = cityInput?.text?.Length ?? 0;
        SetInteractable(clubInput, n >= MinLength);
        SetInteractable(cityInput, n >= MinLength && c >= MinLength);
        SetInteractable(buttonNext, n >= MinLength && c >= MinLength && t >= MinLength && TermsOfService != null && TermsOfService.isOn);
    }

    protected override void OnUpdate() => GUITranslator.Instance?.UpdateLocalisedObjects();

    public void Continue() => StartTask(DoLogin());

    public void ShowSkipPopup()
    {
        wholeUI?.SetActive(false);
        skipPopup?.SetActive(true);
    }

    public void Skip(bool confirm)
    {
        if (!confirm)
        {
            wholeUI?.SetActive(true);
            skipPopup?.SetActive(false);
            return;
        }
        if (neverShowAgain != null && neverShowAgain.isOn)
        {
            World.Preferences.SetInt(SkipLogin.Key(neverShowAgain), 1);
        }
        manager?.SwitchState(m_NextState);
    }

    public void GoBack() => GameManager.Instance?.SwitchState(m_PrevState);

    /// <summary>Opens the privacy terms and the consent page of the ranking service, in the current language.</summary>
    public void TOSLink()
    {
        OpenPrivacyPage(PrivacyTermsPath);
        OpenPrivacyPage(PrivacyConsentPath);
    }

    /// <summary>The address of a privacy page on the ranking service's host, asking for the current language.</summary>
    public static string PrivacyPageURL(string path, string? languageCode)
    {
        string root = ZarnNetwork.Instance?.PageURL(path) ?? RankingSettings.DefaultBaseURL.TrimEnd('/') + path;
        string lang = languageCode is { Length: >= 2 } ? languageCode[..2].ToLowerInvariant() : "en";
        return root + "?lang=" + lang;
    }

    // A page that cannot be opened is logged once, by the system, with its reason.
    private void OpenPrivacyPage(string path) => World.System.OpenUrl(PrivacyPageURL(path, GUITranslator.Instance?.Code));

    private IEnumerator DoLogin()
    {
        buttonNext?.SceneObject.SetActive(false);
        loadingImage?.SceneObject.SetActive(true);
        failedMessage?.SetActive(false);
        ZarnNetwork? network = ZarnNetwork.Instance;
        if (network != null)
        {
            // A server that never answers must not keep the form waiting.
            IEnumerator login = network.Login(nameInput?.text ?? "", cityInput?.text ?? "", clubInput?.text ?? "");
            yield return StartTask(m_Exchange.Run(this, network, login, loginTimeout));
        }
        buttonNext?.SceneObject.SetActive(true);
        loadingImage?.SceneObject.SetActive(false);
        if (network != null && network.loginInfo.IsValid())
        {
            manager?.SwitchState(m_NextState);
            yield break;
        }
        failedMessage?.SetActive(true);
    }

    private static void SetText(UiInputField? field, string text)
    {
        if (field != null)
        {
            field.text = text;
        }
    }

    private static void SetInteractable(UiSelectable? selectable, bool value)
    {
        if (selectable != null)
        {
            selectable.interactable = value;
        }
    }
}
