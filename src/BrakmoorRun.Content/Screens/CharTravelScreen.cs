/*
 * Builds the travel run's selection screen and wires its CharTravelState. Models, runners and the
 * two music clips come from the caller and are stored on the state as given, null entries
 * included. The name cards follow the order of CharacterCatalog.Travel. Play calls the state's
 * StartGame, and escape leads to the level selection.
 */
using BrakmoorRun.Content.Characters;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.PlainRun;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Screens;

/// <summary>
/// The travel run's carousel over the 3D view: a strip of five name cards (after one leading
/// spacer) that snaps to the current character, arrows either side, and the start button.
/// </summary>
public static class CharTravelScreen
{
    public const string ObjectName = "CharTravelScreen";
    public const float CardWidth = 520f;

    public static CharTravelState Build(SceneNode?[] displays, SceneNode?[] runners, AudioClip? loopTheme, AudioClip? introTheme)
    {
        Canvas canvas = ScreenKit.Canvas(ObjectName);
        SceneNode screen = canvas.Node;
        canvas.SceneObject.AddComponent<RunLook>().look = ThemeCatalog.LookOf(Stage2Theme.Stage);
        var state = canvas.SceneObject.AddComponent<CharTravelState>();
        state.bgUI = ScreenKit.Backdrop(screen).Node;
        state.characters = displays;
        state.charactersGameplay = runners;
        state.musicTheme = loopTheme;
        state.introTheme = introTheme;

        UiImage band = UiBuilder.Panel(screen, "TopBand", 0, 0, 0, 330, UiPalette.Shade, rounded: false);
        // The panel is made with width 0 because the stretch takes the width from the screen and
        // keeps 330 as the height.
        band.Rect().StretchWidth(330, UiAnchor.Top);
        ScreenKit.Title(band.Node, LocalisationKeys.CharTravelSelection.Title, "Who travels today?", 110);
        ScreenKit.Text(band.Node, "Hint", LocalisationKeys.CharTravelSelection.Hint, "Swipe or use the arrows to browse", 0, 0, 1000, 80, UiPalette.SmallText).Rect().Anchor(UiAnchor.Top).At(0, -235);

        UiScrollView strip = UiBuilder.Carousel(screen, "Carousel", 0, -500, 620, 170, 60f);
        SceneNode content = strip.content!.Node;
        // The leading child: the cards follow it, so card i is child i + 1.
        UiBuilder.Element(content, "Lead", 0, 0, 0, 150);
        CharacterLook[] looks = CharacterCatalog.Travel;
        for (int i = 0; i < looks.Length; i++)
        {
            // A card of 520 in a strip of 620 leaves 50 units either side when centred, and its
            // label, 40 narrower, keeps 20 units of margin at each end.
            UiImage card = UiBuilder.Panel(content, "Card" + i, 0, 0, CardWidth, 150, UiPalette.Secondary);
            UiBuilder.Label(card.Node, "Name", looks[i].Name, 0, 0, CardWidth - 40, 120, UiPalette.HeadingText, bold: true);
        }
        // The strip reaches 310 units from the middle, and an arrow of 150 centred at 400 starts
        // at 325, so 15 units stay free between them. The arrows go to the state without a
        // listener, unlike play.
        state.leftButton = UiBuilder.IconButton(screen, "LeftButton", "<", -400, -500, 150);
        state.rightButton = UiBuilder.IconButton(screen, "RightButton", ">", 400, -500, 150);
        UiButton play = ScreenKit.Button(screen, "PlayButton", LocalisationKeys.CharTravelSelection.Start, "Set off!", 0, -720, 620, 150);
        play.AddListener(state.StartGame);
        state.playButton = play;
        // Shares the play button's position, so the ring appears where the button is.
        state.loading = ScreenKit.Loading(screen, 0, -720);
        canvas.SceneObject.AddComponent<OnEscapeSwitchState>().state = LevelSelectionState.StateName;
        return state;
    }
}
