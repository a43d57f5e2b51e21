/*
 * Builds a canvas of its own with the terms panel, the yes and no buttons and a toggle, then hands
 * those three controls to the TermsState it adds to that canvas. No click handlers are attached
 * here; the caller gets the state back with its fields filled.
 */
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Screens;

/// <summary>The terms-of-service question: the terms on a panel, yes and no, and the never-show-again toggle.</summary>
public static class TermsScreen
{
    public const string ObjectName = "TermsScreen";

    public static TermsState Build()
    {
        Canvas canvas = ScreenKit.Canvas(ObjectName);
        SceneNode screen = canvas.Node;
        ScreenKit.Backdrop(screen);
        ScreenKit.Title(screen, LocalisationKeys.Terms.Title, "Terms of service");
        UiImage panel = UiBuilder.Panel(screen, "Panel", 0, 40, 980, 1060);
        TextLabel text = ScreenKit.Text(panel.Node, "TermsText", LocalisationKeys.Terms.Text, "", 0, 90, 900, 820, 40f);
        text.alignment = TextAlignment.Left;
        text.verticalAlignment = TextVerticalAlignment.Top;
        // The toggle takes its name from the same constant as the reference toggle in
        // SettingsPanel, so change the constant, not one use.
        UiToggle never = ScreenKit.Toggle(panel.Node, PreferenceKeys.NeverShowAgainToggle, LocalisationKeys.Terms.NeverShowAgain, "Don't ask again", 0, -390, 860);
        UiButton yes = ScreenKit.Button(screen, "ButtonYes", LocalisationKeys.Terms.Accept, "Yes", 220, -640, 400);
        UiButton no = ScreenKit.Button(screen, "ButtonNo", LocalisationKeys.Terms.Decline, "No", -220, -640, 400, style: ButtonStyle.Quiet);
        // Escape acts as a click on No, so leaving this way never accepts the terms.
        screen.SceneObject.AddComponent<OnEscapeClick>().buttons = new[] { no };

        var state = canvas.SceneObject.AddComponent<TermsState>();
        state.neverShowAgain = never;
        state.buttonYes = yes;
        state.buttonNo = no;
        return state;
    }
}
