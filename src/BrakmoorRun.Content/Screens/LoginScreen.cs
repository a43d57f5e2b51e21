/*
 * Builds the ranking login and hands its inputs, toggles and buttons to a LoginState, whose
 * methods the listeners call. The form and the skip popup are separate branches of the canvas,
 * each given to the state as one object. Skip opens the popup through ShowSkipPopup, and the
 * popup's two buttons both answer through Skip. The popup, the loading ring and the failure line
 * start hidden.
 */
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Screens;

/// <summary>
/// The ranking login: name, club and city, the terms toggle and the privacy link, Next with its
/// loading ring and failure line, skip and back; the skip popup with its never-show-again toggle.
/// </summary>
public static class LoginScreen
{
    public const string ObjectName = "LoginScreen";

    /// <summary>The server takes up to this many characters per field.</summary>
    public const int FieldLimit = 32;

    public static LoginState Build()
    {
        Canvas canvas = ScreenKit.Canvas(ObjectName);
        SceneNode screen = canvas.Node;
        ScreenKit.Backdrop(screen);
        var state = canvas.SceneObject.AddComponent<LoginState>();

        // The form hangs below one filling rect instead of the canvas itself, so wholeUI covers
        // all its parts with one object and leaves the backdrop and the popup outside.
        UiRect form = UiBuilder.Fill(screen, "WholeUI");
        SceneNode f = form.Node;
        ScreenKit.Title(f, LocalisationKeys.Login.Title, "Join the ranking");
        // Fields 120 high in steps of 150 leave 30 units between them: this one ends at 410 and
        // the next begins at 380.
        state.nameInput = Field(f, "NameInput", LocalisationKeys.Login.Name, "Name", 470);
        state.clubInput = Field(f, "ClubInput", LocalisationKeys.Login.Club, "Club", 320);
        state.cityInput = Field(f, "CityInput", LocalisationKeys.Login.City, "City", 170);
        // The minimum is only told to the player here; the upper limit is set on each input by
        // Field.
        ScreenKit.Text(f, "MinimumLength", LocalisationKeys.Login.MinimumLength, "At least 3 characters each", 0, 55, 900, 70, UiPalette.SmallText, UiPalette.TextLight);
        state.TermsOfService = ScreenKit.Toggle(f, "TermsOfService", LocalisationKeys.Login.AcceptTerms, "I accept the terms of service", 0, -70, 860);
        UiButton privacy = ScreenKit.Button(f, "PrivacyLink", LocalisationKeys.Login.PrivacyLink, "Read the privacy terms", 0, -200, 860, 100, ButtonStyle.Quiet, UiPalette.SmallText);
        privacy.AddListener(state.TOSLink);
        UiButton next = ScreenKit.Button(f, "ButtonNext", LocalisationKeys.Login.Next, "Next", 0, -370, 720);
        next.AddListener(state.Continue);
        state.buttonNext = next;
        // Sits on the Next button's position, so progress shows where the player pressed.
        state.loadingImage = ScreenKit.Loading(f, 0, -370);
        TextLabel failed = ScreenKit.Text(f, "LoginFailed", LocalisationKeys.Login.Failed, "Could not log in. Check the connection and try again.", 0, -505, 960, 110, UiPalette.SmallText, UiPalette.Danger);
        failed.SceneObject.SetActive(false);
        state.failedMessage = failed.SceneObject;
        // Skip and back are 400 wide at 220 and -220, so their inner edges lie at 20 and -20.
        UiButton skip = ScreenKit.Button(f, "ButtonSkip", LocalisationKeys.Login.Skip, "Skip", 220, -680, 400, style: ButtonStyle.Secondary);
        skip.AddListener(state.ShowSkipPopup);
        UiButton back = ScreenKit.Button(f, "ButtonBack", LocalisationKeys.Login.Back, "Back", -220, -680, 400, style: ButtonStyle.Quiet);
        back.AddListener(state.GoBack);
        state.wholeUI = form.SceneObject;

        // A sibling of the form, not a child, so switching the form off does not take the popup
        // with it.
        UiImage popup = UiBuilder.Backdrop(screen, "SkipPopup", UiPalette.Shade);
        UiImage panel = UiBuilder.Panel(popup.Node, "Panel", 0, 0, 960, 820);
        ScreenKit.Text(panel.Node, "Question", LocalisationKeys.Login.SkipQuestion, "Play without the online ranking?", 0, 240, 880, 200, UiPalette.HeadingText);
        state.neverShowAgain = ScreenKit.Toggle(panel.Node, PreferenceKeys.NeverShowAgainToggle, LocalisationKeys.Login.NeverShowAgain, "Don't ask again", 0, 40, 820);
        UiButton confirm = ScreenKit.Button(panel.Node, "ButtonConfirm", LocalisationKeys.Login.SkipConfirm, "Yes, skip", 0, -140, 760);
        // The argument is the player's answer to the question: true confirms the skip, false
        // stands for going on with the login.
        confirm.AddListener(() => state.Skip(true));
        UiButton cancel = ScreenKit.Button(panel.Node, "ButtonCancel", LocalisationKeys.Login.SkipCancel, "No, log in", 0, -310, 760, style: ButtonStyle.Quiet);
        cancel.AddListener(() => state.Skip(false));
        popup.SceneObject.SetActive(false);
        state.skipPopup = popup.SceneObject;
        // Cancel belongs to the popup and is inactive with it while the popup is hidden; back
        // belongs to the form. Both must exist before this list is made.
        screen.SceneObject.AddComponent<OnEscapeClick>().buttons = new[] { cancel, back };
        return state;
    }

    /// <summary>
    /// Makes one input of the form; the callers vary only the name, texts and height on screen. The
    /// key goes to the placeholder, so translation touches the hint and not what the player typed.
    /// </summary>
    private static UiInputField Field(SceneNode parent, string name, string key, string english, float y)
    {
        UiInputField field = UiBuilder.InputField(parent, name, english, 0, y, 860, 120, FieldLimit);
        field.placeholder!.Localise(key);
        // A closed field stays light and opaque, so its hint still reads against the backdrop.
        field.disabledColor = new Color(0.8f, 0.8f, 0.84f, 1f);
        return field;
    }
}
