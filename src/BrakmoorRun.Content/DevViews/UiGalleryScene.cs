/*
 * Builds a camera and one canvas holding a 1080 by 1920 column of widgets, and returns those two
 * as the scene's roots. Widgets placed directly in the column pass through Top, which makes a
 * negative y a distance down from the column's upper edge. The class keeps no mutable state:
 * listeners capture the local labels and fields of their own Build call, and the "Clicks" label is
 * the shared output of buttons, list rows and submitted text.
 */
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.DevViews;

/// <summary>
/// A scene that shows every interface widget on its own, for people to look at and for headless
/// tests: labels with accented text, images, a loading indicator, buttons, a toggle, two input
/// fields, a slider, a row laid out by a group, and a scrolling list. Every control is reached by
/// the keyboard too (arrows, Tab, Enter).
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "UiGallery";

    public static ISceneSource Create() => new BuiltScene(Name, Build);

    public static IReadOnlyList<SceneObject> Build()
    {
        var camera = new SceneObject("GalleryCamera");
        camera.AddComponent<Camera>();

        Canvas canvas = UiBuilder.Canvas("GalleryCanvas");
        SceneNode root = canvas.Node;
        UiBuilder.Backdrop(root, "Backdrop");
        SceneNode column = UiBuilder.Element(root, "Column", 0, 0, 1080, 1920).Node;

        Top(UiBuilder.Label(column, "Title", "Interface gallery", 0, -60, 1000, 110, UiPalette.TitleText, bold: true));
        Top(UiBuilder.Label(column, "Accents", "Español, Português, º", 0, -180, 1000, 70, UiPalette.HeadingText, UiPalette.Primary));
        Top(UiBuilder.Label(column, "Letters", "1º 2º 3º · àéíóú ñ ç ã õ ü", 0, -255, 1000, 60, UiPalette.SmallText, UiPalette.TextMuted));

        // The contents fit the 1000 wide row: 10 padding, widths of 160 + 150 + 220 + 150 + 150 =
        // 830 and four gaps of 30 make 960. The children pass 0, 0 as their position because the
        // group lays them out.
        UiHorizontalLayoutGroup row = UiBuilder.Row(column, "Row", 0, -340, 1000, 170, spacing: 30);
        row.paddingLeft = 10;
        Top(row);
        UiBuilder.Image(row.Node, "Picture", UiSprites.Circle(160), 0, 0, 160, 160, UiPalette.Accent);
        UiImage spinner = UiBuilder.LoadingIndicator(row.Node, "Loading", 0, 0, 150);
        spinner.SceneObject.AddComponent<UiSpin>();
        UiBuilder.Panel(row.Node, "Swatch", 0, 0, 220, 150, UiPalette.Secondary);
        UiBuilder.IconButton(row.Node, "Pause", "II", 0, 0, 150);
        UiBuilder.IconButton(row.Node, "Help", "?", 0, 0, 150, style: ButtonStyle.Primary);

        // Created before the button that sits above it on screen, because the button's listener
        // has to capture the label.
        TextLabel clicks = Top(UiBuilder.Label(column, "Clicks", "Clicks: 0", 0, -690, 1000, 70, UiPalette.BodyText));
        // Captured by the listener, so the count lasts as long as the button and starts from 0 in
        // each Build.
        int count = 0;
        Top(UiBuilder.Button(column, "PressMe", "Press me", 0, -545, 720, onClick: () => clicks.text = "Clicks: " + ++count));

        // Shares its line with "Switch": at x = 250 and 480 wide it covers 10 to 490, while its
        // neighbour covers -490 to -10.
        UiButton disabled = UiBuilder.Button(column, "Disabled", "Disabled", 250, -790, 480, style: ButtonStyle.Secondary);
        disabled.interactable = false;
        disabled.AddListener(() => clicks.text = "The other button works");
        Top(disabled);
        Top(UiBuilder.Button(column, "Switch", "Enable it", -250, -790, 480, style: ButtonStyle.Danger, onClick: () =>
        {
            // Flips the state and then writes the caption from the new value, so the two stay in
            // step. The listener added above stays attached throughout.
            disabled.interactable = !disabled.interactable;
            disabled.GetComponentInChildren<TextLabel>()!.text = disabled.interactable ? "Enabled" : "Disabled";
        }));

        TextLabel toggleState = Top(UiBuilder.Label(column, "ToggleState", "Sound is off", 0, -1030, 1000, 60, UiPalette.SmallText, UiPalette.TextMuted));
        UiToggle toggle = Top(UiBuilder.Toggle(column, "Sound", "Sound", 0, -950, 720));
        toggle.AddListener(on => toggleState.text = on ? "Sound is on" : "Sound is off");

        TextLabel echo = Top(UiBuilder.Label(column, "Echo", "Type a name and a town above", 0, -1225, 1000, 60, UiPalette.SmallText, UiPalette.TextMuted));
        UiInputField input = Top(UiBuilder.InputField(column, "Name", "Your name", -255, -1100, 470, 110, characterLimit: 16));
        UiInputField town = Top(UiBuilder.InputField(column, "Town", "Your town", 255, -1100, 470, 110, characterLimit: 24));
        // Ignores its argument and reads both fields, since a change in either one alters the
        // whole sentence. The prompt returns only when both are empty; "Ana" alone gives "Hello,
        // Ana", and adding "Lisboa" gives "Hello, Ana of Lisboa".
        void Echo(string _) => echo.text = input.text.Length + town.text.Length == 0 ? "Type a name and a town above"
            : town.text.Length == 0 ? "Hello, " + input.text
            : "Hello, " + input.text + " of " + town.text;
        input.onValueChanged.Add(Echo);
        town.onValueChanged.Add(Echo);
        foreach (UiInputField field in new[] { input, town })
        {
            string name = field.SceneObject.Name;
            field.onSubmit.Add(text => clicks.text = "Submitted " + text);
            // Logged, so a window test typing with real keys can read what arrived.
            field.onEndEdit.Add(text => Log.Info("Gallery: {0} is \"{1}\"", name, text));
        }

        TextLabel volume = Top(UiBuilder.Label(column, "Volume", "50 %", 380, -1310, 200, 70, UiPalette.BodyText, alignment: TextAlignment.Right));
        UiSlider slider = Top(UiBuilder.Slider(column, "Slider", -90, -1300, 640, 90, 0, 100, 50, wholeNumbers: true));
        // The invariant culture keeps the number's format the same whatever the machine's
        // language.
        slider.AddListener(v => volume.text = v.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " %");

        UiScrollView list = UiBuilder.ScrollView(column, "List", 0, -1410, 900, 480);
        Top(list);
        // Twenty rows of 110 need at least 2200 units against a view 480 high, so the list has to
        // scroll.
        for (int i = 1; i <= 20; i++)
        {
            // Declared inside the loop so that each row's listener captures its own text.
            string label = i + "º  Runner " + i;
            UiButton rowButton = UiBuilder.Button(list.content!.Node, "Row" + i, label, 0, 0, 860, 110, style: ButtonStyle.Quiet, fontSize: UiPalette.BodyText);
            rowButton.AddListener(() => clicks.text = "Picked " + label);
        }

        return new[] { camera, canvas.SceneObject };
    }

    /// <summary>Hangs a widget from the top of the column at its current offset.</summary>
    private static T Top<T>(T widget) where T : Component
    {
        // With anchors and pivot at the top centre, x places the widget's middle and y its upper
        // edge: the title at -60, 110 high, ends 170 below the top, just before the next label at
        // -180.
        UiRect rect = widget.Rect();
        rect.anchorMin = new System.Numerics.Vector2(0.5f, 1f);
        rect.anchorMax = new System.Numerics.Vector2(0.5f, 1f);
        rect.pivot = new System.Numerics.Vector2(0.5f, 1f);
        return widget;
    }
}
