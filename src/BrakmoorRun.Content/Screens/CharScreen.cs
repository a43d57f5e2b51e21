using BrakmoorRun.Content.Characters;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.PlainRun;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Screens;

/// <summary>
/// The plain run's selection over the 3D view of its three display models: a name card per
/// character, a clear button over each model, and the start button.
/// </summary>
public static class CharScreen
{
    public const string ObjectName = "CharScreen";

    /// <summary>Canvas units between the models' centres on screen (the spacing seen through the selection camera).</summary>
    public const float ModelPitch = 355f;

    public static CharState Build(SceneNode?[] displays, SceneNode?[] runners)
    {
        Canvas canvas = ScreenKit.Canvas(ObjectName);
        SceneNode screen = canvas.Node;
        canvas.SceneObject.AddComponent<RunLook>().look = ThemeCatalog.LookOf(DefaultTheme.Stage);
        var state = canvas.SceneObject.AddComponent<CharState>();
        state.bgUI = ScreenKit.Backdrop(screen).Node;
        state.characters = displays;
        state.charactersGameplay = runners;

        UiImage band = UiBuilder.Panel(screen, "TopBand", 0, 0, 0, 330, UiPalette.Shade, rounded: false);
        band.Rect().StretchWidth(330, UiAnchor.Top);
        ScreenKit.Title(band.Node, LocalisationKeys.CharSelection.Title, "Choose your runner", 110);
        ScreenKit.Text(band.Node, "Hint", LocalisationKeys.CharSelection.PickHint, "Tap a runner to pick it", 0, -95, 1000, 80, UiPalette.SmallText).Rect().Anchor(UiAnchor.Top).At(0, -235);

        CharacterLook[] looks = CharacterCatalog.Plain;
        state.charButtons = new UiButton?[looks.Length];
        state.buttonOnChars = new UiButton?[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            float x = (i - (looks.Length - 1) * 0.5f) * ModelPitch;
            UiButton onModel = UiBuilder.Button(screen, "OnChar" + i, "", x, 60, ModelPitch - 20, 760);
            onModel.GetComponent<UiImage>()!.color = Color.Clear;
            onModel.targetGraphic = null;
            state.buttonOnChars[i] = onModel;
            UiButton card = UiBuilder.Button(screen, "Char" + i, looks[i].Name, x, -520, ModelPitch - 30, 120, style: ButtonStyle.Secondary);
            state.charButtons[i] = card;
        }
        // A tick at the left end of the picked runner's card.
        UiImage mark = UiBuilder.Image(screen, "ChosenMark", UiSprites.Check(64), -(ModelPitch - 30) * 0.5f + 44, 0, 64, 64, UiPalette.Primary);
        mark.SceneObject.SetActive(false);
        state.chosenMark = mark;
        UiButton play = ScreenKit.Button(screen, "PlayButton", LocalisationKeys.CharSelection.Start, "Run!", 0, -720, 620, 150);
        play.AddListener(state.StartGame);
        state.playButton = play;
        state.loading = ScreenKit.Loading(screen, 0, -720);
        canvas.SceneObject.AddComponent<OnEscapeSwitchState>().state = LevelSelectionState.StateName;
        return state;
    }
}
