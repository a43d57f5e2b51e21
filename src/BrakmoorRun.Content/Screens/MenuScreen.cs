/*
 * Builds the main menu and wires its MenuState. Play runs the state's own StartGame, while the
 * ranking button goes past it and asks the state's manager for a switch to the terms. Escape leads
 * to the language screen, which gives its state the same lobby clip.
 */
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Screens;

/// <summary>The main menu: the banner, the tagline, play, and a way to the ranking login through the terms.</summary>
public static class MenuScreen
{
    public const string ObjectName = "MenuScreen";

    public static MenuState Build(GameAudioLibrary library)
    {
        Canvas canvas = ScreenKit.Canvas(ObjectName);
        SceneNode screen = canvas.Node;
        ScreenKit.Backdrop(screen);
        UiImage banner = UiBuilder.Image(screen, "TitlePicture", null, 0, 0, 900, 300);
        banner.Rect().Anchor(UiAnchor.Top).At(0, -260);
        banner.Localise(LocalisationKeys.Menu.TitlePicture);
        ScreenKit.Text(screen, "Tagline", LocalisationKeys.Menu.Tagline, "Run, dodge and collect!", 0, 300, 1000, 100, UiPalette.HeadingText);

        var state = canvas.SceneObject.AddComponent<MenuState>();
        state.musicTheme = library.Get(ClipNames.LobbyLoop);
        UiButton play = ScreenKit.Button(screen, "PlayButton", LocalisationKeys.Menu.Play, "Play", 0, -40, 620, 180, fontSize: UiPalette.TitleText);
        play.AddListener(state.StartGame);
        state.playButton = play;
        // The ring is 150 high and centred on the play button, which is 180 high, so it stays
        // within the button's outline.
        state.loading = ScreenKit.Loading(screen, 0, -40);
        // The terms come before the login; with never-show-again set they lead straight back here.
        UiButton ranking = ScreenKit.Button(screen, "RankingButton", LocalisationKeys.Menu.RankingLogin, "Online ranking", 0, -260, 620, 120, ButtonStyle.Secondary);
        // The manager is read when the button is pressed, not while building, because nothing here
        // sets it; as long as it is null, a press does nothing.
        ranking.AddListener(() => state.manager?.SwitchState(TermsState.StateName));
        canvas.SceneObject.AddComponent<OnEscapeSwitchState>().state = LanguageState.StateName;
        return state;
    }
}
