/*
 * Drives the login form, its skip popup, the terms question and the privacy links inside a
 * headless main scene. xUnit creates the class anew for each case, so preferences, scripted
 * replies and scene start fresh, and Dispose tears them down. Most tests enter through EnterLogin,
 * which fixes the state the login was opened from, then set controls or queue key input, step the
 * world so the screens react, and read back the form, the state manager, the preferences or the
 * log. Fill completes the form for the tests that send it with Continue, whose answer arrives only
 * over later frames.
 */
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Tests.Screens;

/// <summary>The login form, its skip paths and the terms question, in the real main scene.</summary>
public sealed class LoginScreenTests : IDisposable
{
    private readonly MainSceneFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    /// <summary>
    /// Looked up by type among the manager's states on each read; Single throws unless exactly one
    /// LoginState is registered.
    /// </summary>
    private LoginState Login => m_F.State<LoginState>();

    /// <summary>
    /// Gives the stored value only; a test that expects nothing to be written asks HasKey instead,
    /// which tells a missing key from a stored one.
    /// </summary>
    private int SkipPreference => m_F.Preferences.GetInt(PreferenceKeys.NeverShowAgainToggle);

    /// <summary>Enters the login from <paramref name="from"/> (the state on top before it).</summary>
    private void EnterLogin(string from)
    {
        // The first switch decides where the login goes back or skips to, so it must come before
        // the switch to the login itself.
        m_F.Manager.SwitchState(from);
        m_F.Manager.SwitchState(LoginState.StateName);
        m_F.T.Step();
    }

    /// <summary>
    /// Each field waits for all those before it: with "An" the city stays closed although "Sol" has
    /// three letters, with "So" only the club is open, and with "Ri" both fields are open but next
    /// is not. Terms left off block next alone. The accented row shows that "Ñan", "São" and "Içá"
    /// count as long enough.
    /// </summary>
    [Theory]
    [InlineData("Ana", "Sol", "Rio", true, true, true, true)]
    [InlineData("Ana", "Sol", "Rio", false, true, true, false)]
    [InlineData("An", "Sol", "Rio", true, false, false, false)]
    [InlineData("Ana", "So", "Rio", true, true, false, false)]
    [InlineData("Ana", "Sol", "Ri", true, true, true, false)]
    [InlineData("Ñan", "São", "Içá", true, true, true, true)]
    public void The_fields_open_in_order_at_three_characters_and_next_needs_the_terms(
        string name, string club, string city, bool terms, bool clubOpen, bool cityOpen, bool nextOpen)
    {
        EnterLogin(MenuState.StateName);
        Login.nameInput!.text = name;
        Login.clubInput!.text = club;
        Login.cityInput!.text = city;
        Login.TermsOfService!.isOn = terms;
        // The texts are assigned directly, even to fields still closed; the interactable flags are
        // read only after a frame has passed.
        m_F.T.Step();

        Assert.Equal(clubOpen, Login.clubInput.interactable);
        Assert.Equal(cityOpen, Login.cityInput.interactable);
        Assert.Equal(nextOpen, Login.buttonNext!.interactable);
    }

    [Fact]
    public void Entering_puts_the_caret_in_the_name_so_typing_goes_there()
    {
        EnterLogin(MenuState.StateName);
        Assert.True(Login.nameInput!.IsFocused);
        // The typed text names no field, so it reaches the name only through the focus checked
        // just above.
        m_F.T.Touches.Type("Ana");
        m_F.T.Step();
        Assert.Equal("Ana", Login.nameInput.text);
    }

    [Fact]
    public void Escape_closes_the_skip_popup_first_then_goes_back_as_the_back_button_does()
    {
        EnterLogin(MenuState.StateName);
        Login.ShowSkipPopup();
        m_F.T.Touches.PressBack();
        m_F.T.Step();
        Assert.False(Login.skipPopup!.ActiveSelf);
        Assert.Equal(LoginState.StateName, m_F.Top);

        // The same key again, now with the popup closed, leaves for the menu, the state the login
        // was entered from.
        m_F.T.Touches.PressBack();
        m_F.T.Step();
        Assert.Equal(MenuState.StateName, m_F.Manager.currentStateName);
    }

    /// <summary>
    /// With "An" typed, the first Escape only ends the edit and the second leaves for the menu.
    /// With nothing typed, the first already leaves, so the second is handled by the menu, which
    /// goes back to the language choice.
    /// </summary>
    [Theory]
    // typed into the name first, where the first Escape leaves the screen
    [InlineData(false, MenuState.StateName)]
    [InlineData(true, LoginState.StateName)]
    public void Escape_goes_back_at_once_unless_the_player_has_begun_typing(bool typed, string afterFirst)
    {
        EnterLogin(MenuState.StateName);
        if (typed)
        {
            m_F.T.Touches.Type("An");
            m_F.T.Step();
        }

        m_F.T.Touches.PressBack();
        m_F.T.Step();
        Assert.Equal(afterFirst, m_F.Manager.currentStateName);
        // Focus must be gone in both cases, whether the edit was ended or the whole screen was
        // left.
        Assert.False(Login.nameInput!.IsFocused);

        // Once the edit is over, Escape is the back key.
        m_F.T.Touches.PressBack();
        m_F.T.Step();
        Assert.Equal(typed ? MenuState.StateName : LanguageState.StateName, m_F.Manager.currentStateName);
    }

    [Fact]
    public void Escape_on_the_terms_declines_them()
    {
        m_F.Manager.SwitchState(MenuState.StateName);
        m_F.Manager.SwitchState(TermsState.StateName);
        m_F.T.Step();
        m_F.T.Touches.PressBack();
        m_F.T.Step();
        Assert.Equal(GameOverState.DefaultStateId, m_F.Manager.currentStateName);
        // Declining leaves no key at all, rather than a stored refusal; the destination is the
        // same as for the No button.
        Assert.False(m_F.Preferences.HasKey(PreferenceKeys.Tos));
    }

    [Fact]
    public void Entering_empties_the_fields_and_keeps_the_toggles()
    {
        EnterLogin(MenuState.StateName);
        Login.nameInput!.text = "Ana";
        Login.TermsOfService!.isOn = true;
        // Passing through the menu makes this a real second entry of the same LoginState object,
        // which is why the terms toggle can survive while the texts are cleared.
        EnterLogin(MenuState.StateName);
        Assert.Equal("", Login.nameInput.text);
        Assert.True(Login.TermsOfService.isOn);
    }

    /// <summary>
    /// Skipping leads back to whichever state opened the login, so each row expects its own
    /// starting state.
    /// </summary>
    [Theory]
    [InlineData(MenuState.StateName, MenuState.StateName)]
    [InlineData(GameOverState.DefaultStateId, GameOverState.DefaultStateId)]
    [InlineData(GameOverState.TravelStateId, GameOverState.TravelStateId)]
    public void A_confirmed_skip_without_never_show_again_writes_nothing_and_goes_on(string from, string onward)
    {
        EnterLogin(from);
        Assert.Equal(LoginState.StateName, m_F.Top);
        Login.ShowSkipPopup();
        // Form and popup replace each other: showing the popup hides the form, and cancelling
        // reverses both.
        Assert.False(Login.wholeUI!.ActiveSelf);
        Assert.True(Login.skipPopup!.ActiveSelf);

        // neverShowAgain was left off, so confirming must not create the preference key, and with
        // no login made the login info stays invalid.
        Login.Skip(true);

        Assert.Equal(onward, m_F.Manager.currentStateName);
        Assert.False(m_F.Preferences.HasKey(PreferenceKeys.NeverShowAgainToggle));
        Assert.False(ZarnNetwork.Instance!.loginInfo.IsValid());
    }

    [Fact]
    public void Cancelling_the_skip_returns_to_the_form()
    {
        EnterLogin(MenuState.StateName);
        Login.ShowSkipPopup();
        Login.Skip(false);
        Assert.True(Login.wholeUI!.ActiveSelf);
        Assert.False(Login.skipPopup!.ActiveSelf);
        Assert.Equal(LoginState.StateName, m_F.Top);
    }

    [Fact]
    public void A_remembered_skip_sends_the_next_login_straight_back_as_a_nested_switch()
    {
        EnterLogin(MenuState.StateName);
        Login.ShowSkipPopup();
        Login.neverShowAgain!.isOn = true;
        Login.Skip(true);
        Assert.Equal(1, SkipPreference);
        // The log is emptied so that the skip line found below can only come from the next switch.
        m_F.T.Logs.Clear();

        // Menu → Login: the login's entry switches back to the menu at once, nested.
        m_F.Manager.SwitchState(LoginState.StateName);

        Assert.Contains(m_F.T.Logs.Lines, l => l.Message == SkipLogin.SkipLogLine);
        // After the nested switch the stack holds the login alone, while currentStateName and
        // GetCurrentState give the menu and the menu's object is the active one. That is why tests
        // that may end in a nested switch compare currentStateName and not Top.
        Assert.Same(Login, m_F.Manager.TopState);
        Assert.Single(m_F.Manager.StateStack);
        Assert.Equal(MenuState.StateName, m_F.Manager.currentStateName);
        Assert.Same(m_F.State<MenuState>(), m_F.Manager.GetCurrentState());
        Assert.True(m_F.State<MenuState>().SceneObject.ActiveSelf);
        Assert.False(Login.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_the_skip_remembered_the_terms_lead_to_the_menu_unseen()
    {
        // Stored before the terms are entered, because it changes their NextState from the login
        // to the menu and they are then passed without being shown.
        m_F.Preferences.SetInt(PreferenceKeys.NeverShowAgainToggle, 1);
        m_F.Manager.SwitchState(MenuState.StateName);
        m_F.Manager.SwitchState(TermsState.StateName);

        Assert.Contains(m_F.T.Logs.Lines, l => l.Message == SkipLogin.SkipLogLine);
        Assert.Equal(MenuState.StateName, m_F.Manager.currentStateName);
        Assert.Equal(MenuState.StateName, m_F.State<TermsState>().NextState);
        Assert.False(m_F.State<TermsState>().SceneObject.ActiveSelf);
    }

    [Fact]
    public void Accepting_the_terms_stores_and_flushes_then_opens_the_login_and_declining_opens_the_game_over()
    {
        TermsState terms = m_F.State<TermsState>();
        m_F.Manager.SwitchState(MenuState.StateName);
        m_F.Manager.SwitchState(TermsState.StateName);
        Assert.Equal(LoginState.StateName, terms.NextState);
        // Start-up may already have flushed, so flushes are counted from here.
        int flushes = m_F.Preferences.FlushCount;

        m_F.Click(terms, "ButtonYes");

        Assert.Equal(1, m_F.Preferences.GetInt(PreferenceKeys.Tos));
        Assert.Equal(flushes + 1, m_F.Preferences.FlushCount);
        Assert.Equal(LoginState.StateName, m_F.Top);

        m_F.Manager.SwitchState(TermsState.StateName);
        // Entered twice: the buttons call their handler once per press.
        m_F.Manager.SwitchState(TermsState.StateName);
        // Declining must add no flush: the total below is still the single one made by accepting.
        terms.buttonNo!.Click();
        Assert.Equal(GameOverState.DefaultStateId, m_F.Manager.currentStateName);
        Assert.Equal(1, m_F.Preferences.FlushCount - flushes);
    }

    [Fact]
    public void A_successful_login_from_the_menu_returns_to_the_menu()
    {
        EnterLogin(MenuState.StateName);
        Fill();
        Login.Continue();
        // The loading image going away marks the end of the request, whether it succeeded or was
        // refused.
        m_F.T.StepUntil(() => !Login.loadingImage!.SceneObject.ActiveSelf, 60);
        Assert.Equal(MenuState.StateName, m_F.Top);
        Assert.True(ZarnNetwork.Instance!.loginInfo.IsValid());
    }

    [Fact]
    public void A_refused_login_keeps_the_form_and_says_so()
    {
        // Replaces the answer to every request. The refusal is carried by the status in the body,
        // not by a failed transport.
        m_F.Http.Reply = (_, _) => "{\"status\":\"ERROR\",\"message\":\"no\"}";
        EnterLogin(MenuState.StateName);
        Fill();
        Login.Continue();
        m_F.T.StepUntil(() => !Login.loadingImage!.SceneObject.ActiveSelf, 60);

        Assert.Equal(LoginState.StateName, m_F.Top);
        Assert.True(Login.buttonNext!.SceneObject.ActiveSelf);
        Assert.False(Login.loadingImage!.SceneObject.ActiveSelf);
        Assert.True(Login.failedMessage!.ActiveSelf);
        Assert.Equal("Ana", Login.nameInput!.text);
        // Compared with the translator's own text for the key, so rewording the message does not
        // break the test.
        Assert.Equal(GUITranslator.Instance!.GetLocalisedText(Content.Localisation.LocalisationKeys.Login.Failed),
            Login.failedMessage.GetComponent<TextLabel>()!.text);
    }

    [Fact]
    public void A_login_that_never_answers_is_given_up_and_the_form_comes_back()
    {
        // No answer ever comes, so only the form's own timeout can end the wait.
        m_F.Http.Hang = true;
        EnterLogin(MenuState.StateName);
        Fill();
        Login.Continue();
        m_F.T.Step(10);
        Assert.True(Login.loadingImage!.SceneObject.ActiveSelf);
        Assert.False(Login.buttonNext!.SceneObject.ActiveSelf);

        // Derived from loginTimeout, so the test still waits long enough if that value changes;
        // the half second carries it past the limit.
        m_F.T.StepSeconds(Login.loginTimeout + 0.5f);

        // The latest request must be aborted as well, not merely ignored while the form returns.
        Assert.True(m_F.Http.Requests[^1].IsAborted);
        Assert.True(Login.buttonNext.SceneObject.ActiveSelf);
        Assert.True(Login.failedMessage!.ActiveSelf);
        Assert.Equal(LoginState.StateName, m_F.Top);
    }

    [Fact]
    public void The_back_button_returns_to_where_the_login_came_from()
    {
        EnterLogin(GameOverState.TravelStateId);
        Login.GoBack();
        Assert.Equal(GameOverState.TravelStateId, m_F.Manager.currentStateName);
    }

    /// <summary>
    /// The language is cut to its first part, "pt-BR" to "pt", and the base address already ends in
    /// a slash, so the paths join without a second one. Both pages are asked for even when the
    /// first cannot be opened.
    /// </summary>
    [Theory]
    [InlineData("es-ES", "es", true)]
    [InlineData("pt-BR", "pt", false)]
    public void The_privacy_link_opens_both_pages_in_the_current_language_and_warns_when_it_cannot(string language, string lang, bool canOpen)
    {
        GUITranslator.Instance!.SetLanguage(language);
        m_F.System.CanOpen = canOpen;
        ZarnNetwork.Instance!.baseURL = "http://ranking.test:8123/";
        EnterLogin(MenuState.StateName);

        Login.TOSLink();

        Assert.Equal(new[] { "http://ranking.test:8123/privacy_terms/?lang=" + lang, "http://ranking.test:8123/privacy_consent?lang=" + lang }, m_F.System.OpenedUrls);
        // RecordingSystem itself logs one warning per address it cannot open, so exactly two means
        // that the login screen adds none of its own about these pages.
        Assert.Equal(canOpen ? 0 : 2, m_F.T.Logs.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("/privacy", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_privacy_page_that_no_browser_opens_is_logged_once()
    {
        // Uses DefaultSystemServices with a command that does not exist, so starting the browser
        // fails. The services are fixed when the scene is built, hence a separate fixture.
        var system = new DefaultSystemServices { LaunchBrowser = true, BrowserCommand = "/nonexistent/brakmoor-browser" };
        using var f = new MainSceneFixture(system: system);
        f.Manager.SwitchState(MenuState.StateName);
        f.Manager.SwitchState(LoginState.StateName);
        f.T.Step();

        f.State<LoginState>().TOSLink();

        string[] warnings = f.T.Logs.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("/privacy", StringComparison.Ordinal)).Select(l => l.Message).ToArray();
        // Two pages, one warning each, with the terms page first.
        Assert.Equal(2, warnings.Length);
        Assert.Contains(LoginState.PrivacyTermsPath, warnings[0], StringComparison.Ordinal);
        Assert.Contains(LoginState.PrivacyConsentPath, warnings[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Call it after EnterLogin, since entering empties the fields. Each text has just the three
    /// characters required, and the closing step lets the form open its next button before
    /// Continue.
    /// </summary>
    private void Fill()
    {
        Login.nameInput!.text = "Ana";
        Login.clubInput!.text = "Sol";
        Login.cityInput!.text = "Rio";
        Login.TermsOfService!.isOn = true;
        m_F.T.Step();
    }
}
