/*
 * Builds the stage selection and wires its LevelSelectionState. Both cards come from StageCard,
 * which ties a card to a stage name and passes that name to StartGame on a tap. The state is added
 * before the cards because their listeners capture it. Escape leads back to the menu.
 */
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Screens;

/// <summary>The stage selection: one card per stage, each passing its stage name.</summary>
public static class LevelSelectionScreen
{
    public const string ObjectName = "LevelSelectionScreen";

    public static LevelSelectionState Build()
    {
        Canvas canvas = ScreenKit.Canvas(ObjectName);
        SceneNode screen = canvas.Node;
        ScreenKit.Backdrop(screen);
        ScreenKit.Title(screen, LocalisationKeys.LevelSelection.Title, "Choose a stage");
        var state = canvas.SceneObject.AddComponent<LevelSelectionState>();
        // Cards 360 high at 230 and -190 span 410 to 50 and -10 to -370, which leaves a gap of 60;
        // the ring at -560 lies below both.
        state.stg1Button = StageCard(screen, "Stage1Button", DefaultTheme.Stage, LocalisationKeys.LevelSelection.Stage1, LocalisationKeys.LevelSelection.Stage1Description, 230, ButtonStyle.Primary, state);
        state.stg2Button = StageCard(screen, "Stage2Button", LevelSelectionState.TravelStage, LocalisationKeys.LevelSelection.Stage2, LocalisationKeys.LevelSelection.Stage2Description, -190, ButtonStyle.Secondary, state);
        state.loading = ScreenKit.Loading(screen, 0, -560);
        canvas.SceneObject.AddComponent<OnEscapeSwitchState>().state = MenuState.StateName;
        return state;
    }

    private static UiButton StageCard(SceneNode screen, string name, string stage, string titleKey, string descriptionKey, float y, ButtonStyle style, LevelSelectionState state)
    {
        // The stage name doubles as the title's initial text, while the key supplies the
        // translated one.
        UiButton card = ScreenKit.Button(screen, name, titleKey, stage, 0, y, 900, 360, style, UiPalette.HeadingText);
        TextLabel title = card.GetComponentInChildren<TextLabel>()!;
        title.Rect().StretchWidth(120, UiAnchor.Top, 30);
        title.Rect().At(0, -50);
        // The button's style decides the title colour; reusing it keeps the description matched to
        // the card, where Text would otherwise fall back to its light default.
        Color ink = title.color;
        TextLabel description = ScreenKit.Text(card.Node, "Description", descriptionKey, "", 0, -50, 820, 160, UiPalette.BodyText, ink);
        description.raycastTarget = false;
        card.AddListener(() => state.StartGame(stage));
        return card;
    }
}
