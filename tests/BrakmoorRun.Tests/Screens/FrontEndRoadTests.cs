/*
 * Walks the front end through the real main scene and checks what carries over between screens:
 * language, selected stage, camera, picked model and music. Each test builds its own fixture,
 * sometimes with preferences stored first, because the scene reads them as it starts. Screens are
 * reached by switching states on the manager or by clicking their buttons, and the results are
 * read from labels, the top state and the music player. The tests of the back key and the menu
 * theme count music voices, since a leftover voice would be heard over the next screen.
 */
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Tests.Screens;

/// <summary>The road from the language picker to a run through the real main scene, and the menus' music and back keys.</summary>
public sealed class FrontEndRoadTests
{
    [Theory]
    [InlineData("Menu")]
    [InlineData("LevelSelection")]
    [InlineData("Char")]
    [InlineData("CharTravel")]
    [InlineData("Terms")]
    [InlineData("Login")]
    public void A_screen_is_in_the_players_language_from_its_first_frame(string screen)
    {
        using var f = new MainSceneFixture(p => p.SetString(PreferenceKeys.Language, "es-ES"));

        // No frame is stepped between the switch and the checks, so a label translated a frame
        // late would fail.
        f.Manager.SwitchState(screen);

        var labels = new List<LocalisedText>();
        f.Manager.states.Single(s => s.GetName() == screen).SceneObject.GetComponentsInChildren(labels, includeInactive: true);
        // Assert.All passes on an empty list, so the list is first shown to hold something.
        Assert.NotEmpty(labels);
        GUITranslator translator = GUITranslator.Instance!;
        // The expected text comes from the translator itself, so the test checks that each label
        // agrees with it, not the wording of the translation.
        Assert.All(labels, l => Assert.Equal(translator.GetLocalisedText(l.key), l.GetComponent<TextLabel>()!.text));
    }

    [Fact]
    public void A_first_player_walks_from_the_language_picker_to_a_plain_run_with_buttons_alone()
    {
        using var f = new MainSceneFixture();
        // With no language stored, the game opens on the picker.
        Assert.Equal(LanguageState.StateName, f.Top);
        Assert.True(f.MusicPlaying(ClipNames.LobbyLoop));

        f.State<LanguageState>().Node.Find("ButtonEspañol")!.SceneObject.GetComponent<UiButton>()!.Click();
        // The pick refreshes every registered label at once, the picker's own included.
        Assert.Equal("Elige tu idioma", Label(f.State<LanguageState>(), "Prompt"));
        Assert.Equal(MenuState.StateName, f.Top);
        Assert.Equal("es-ES", f.Preferences.GetString(PreferenceKeys.Language));
        f.T.Step(2);
        Assert.Equal("Jugar", Label(f.State<MenuState>(), "PlayButton/Text"));

        f.Click(f.State<MenuState>(), "PlayButton");
        Assert.Equal(LevelSelectionState.StateName, f.Top);
        f.Click(f.State<LevelSelectionState>(), "Stage1Button");
        Assert.Equal(CharState.StateName, f.Top);
        CharState chars = f.State<CharState>();
        Assert.False(chars.playButton!.interactable);
        // The menu's theme plays on into the selection.
        Assert.True(f.MusicPlaying(ClipNames.LobbyLoop));

        f.Click(chars, "Char2");
        f.Click(chars, "PlayButton");
        Assert.Equal(GameState.StateName, f.Top);
        Assert.Same(chars.charactersGameplay[2]!.SceneObject.GetComponent<Game.Runner.Character>(), chars.controller!.character);
        Assert.True(chars.charactersGameplay[2]!.SceneObject.ActiveSelf);
        Assert.False(chars.charactersGameplay[0]!.SceneObject.ActiveSelf);
        // Reaching the run state is not enough: the test also waits for the track to start moving,
        // and fails if that does not happen within the limit.
        f.T.StepUntil(() => f.T.World.FindComponent<TrackManager>()!.IsMoving, 900);
    }

    /// <summary>
    /// The comparison is exact and case-sensitive: only Stage2 leads to the carousel. Any other
    /// spelling falls through to the plain selection, yet the name is still stored on the track
    /// manager as given.
    /// </summary>
    [Theory]
    [InlineData("Stage2", CharTravelState.StateName, true)]
    [InlineData("stage2", CharState.StateName, false)]
    [InlineData("STAGE2", CharState.StateName, false)]
    [InlineData("Default", CharState.StateName, false)]
    public void The_stage_name_picks_the_selection_and_its_camera_exactly(string stage, string expected, bool travelCamera)
    {
        using var f = new MainSceneFixture();
        f.Manager.SwitchState(LevelSelectionState.StateName);
        f.State<LevelSelectionState>().StartGame(stage);
        f.T.Step();

        Assert.Equal(expected, f.Top);
        Assert.Equal(stage, f.T.World.FindComponent<TrackManager>()!.selectedStage);
        Assert.Equal(travelCamera, Director.instance!.camCharTravel!.SceneObject.ActiveSelf);
        Assert.Equal(!travelCamera, Director.instance.camCharRun!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Only the text false mutes. Another value such as off, or no stored value at all, leaves the
    /// music on.
    /// </summary>
    [Theory]
    [InlineData("false", true)]
    [InlineData("true", false)]
    [InlineData("off", false)]
    [InlineData(null, false)]
    public void The_language_picker_mutes_the_music_exactly_when_the_preference_reads_false(string? stored, bool muted)
    {
        using var f = new MainSceneFixture(p =>
        {
            // The null row must leave the key unset, which is a different case from storing some
            // text.
            if (stored != null)
            {
                p.SetString(PreferenceKeys.MusicOn, stored);
            }
        });
        Assert.Equal(muted, MusicPlayer.Instance!.isSoundMuted);
        // The player's flag alone would not silence a voice that is already playing, so the audio
        // source is checked as well.
        Assert.Equal(muted, MusicPlayer.Instance.Node.Find(ClipNames.LobbyLoop)!.SceneObject.GetComponent<AudioSource>()!.mute);
    }

    [Fact]
    public void The_back_key_silences_every_music_voice_before_it_switches()
    {
        using var f = new MainSceneFixture();
        f.Manager.SwitchState(LevelSelectionState.StateName);
        f.State<LevelSelectionState>().StartGame("Default");
        f.T.Step();
        Assert.True(f.MusicVoices > 0);
        // Starts at -1 so that a spy that never ran cannot be mistaken for a count of zero voices.
        int voicesAtEntry = -1;
        // The level selection is not the top state at this point, so the spy fires when the back
        // key activates it again. It records the voice count at that moment, which shows whether
        // the silence came before the switch or after it.
        f.State<LevelSelectionState>().SceneObject.AddComponent<ActivationSpy>().onActivate = () => voicesAtEntry = f.MusicVoices;

        f.T.Touches.PressBack();
        f.T.Step();

        Assert.Equal(LevelSelectionState.StateName, f.Top);
        Assert.Equal(0, voicesAtEntry);
        Assert.Equal(0, f.MusicVoices);
    }

    [Fact]
    public void The_back_key_on_the_language_picker_quits()
    {
        using var f = new MainSceneFixture();
        f.T.Touches.PressBack();
        f.T.Step();
        Assert.Equal(0, f.System.QuitCode);
    }

    [Fact]
    public void The_menu_restarts_its_theme_on_every_visit_without_doubling_it()
    {
        using var f = new MainSceneFixture();
        f.Manager.SwitchState(MenuState.StateName);
        f.T.Step();
        // Stopping everything first means that the next visit has to start the theme afresh. The
        // visit after that must not add a second copy.
        MusicPlayer.Instance!.StopAll();
        f.Manager.SwitchState(LevelSelectionState.StateName);
        f.Manager.SwitchState(MenuState.StateName);
        f.T.Step();
        f.Manager.SwitchState(MenuState.StateName);
        f.T.Step();
        // Voices are child objects named after their clip. One that is due for destruction can
        // still be listed as a child, so it is left out of the count.
        Assert.Equal(1, MusicPlayer.Instance.Node.Children.Count(c => c.SceneObject.Name == ClipNames.LobbyLoop && !c.SceneObject.IsDestroyPending));
    }

    private static string Label(AState state, string path) => state.Node.FindPath(path)!.SceneObject.GetComponent<TextLabel>()!.text;

    private sealed class ActivationSpy : Component
    {
        public Action? onActivate;

        /// <summary>
        /// The callback is assigned after the component is added, so an activation before that
        /// point does nothing.
        /// </summary>
        protected override void OnActivate() => onActivate?.Invoke();
    }
}
