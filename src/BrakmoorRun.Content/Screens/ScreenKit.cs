using BrakmoorRun.Content.Art;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Screens;

/// <summary>
/// What the front-end screens share: a hidden canvas per screen, the sky-and-hills backdrop, a
/// localised title and localised buttons. Everything is laid out on the 1080-unit-wide middle of
/// the portrait reference, which a landscape window widens around.
/// </summary>
public static class ScreenKit
{
    /// <summary>The loading ring's size on every screen.</summary>
    public const float LoadingSize = 150f;

    /// <summary>A screen's canvas, inactive until its state enters, in the player's language from its first frame.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        Canvas canvas = UiBuilder.Canvas(name, sortOrder);
        canvas.SceneObject.AddComponent<FirstShowTranslation>();
        canvas.SceneObject.SetActive(false);
        return canvas;
    }

    /// <summary>The menus' sky and hills, filling the window.</summary>
    public static UiImage Backdrop(SceneNode screen)
    {
        UiImage sky = UiBuilder.Backdrop(screen, "Background", Color.White);
        sky.sprite = SpritePainter.Gradient("screen_sky", 4, 128, Color.FromHex(0x2B5BA8), Color.FromHex(0xF2C27B));
        UiImage hills = UiBuilder.Image(sky.Node, "Hills", SpritePainter.Hills("screen_hills", 300, 200, Color.FromHex(0x5E8C4A), Color.FromHex(0x2F5233), 9), 0, 0, 0, 620);
        hills.preserveAspect = false;
        hills.raycastTarget = false;
        hills.Rect().StretchWidth(620, UiAnchor.Bottom);
        return sky;
    }

    /// <summary>A heading near the top edge.</summary>
    public static TextLabel Title(SceneNode screen, string key, string english, float fromTop = 260f)
    {
        TextLabel title = UiBuilder.Label(screen, "Title", english, 0, -fromTop, 1000, 150, UiPalette.TitleText, UiPalette.TextLight, bold: true);
        title.minFontSize = UiPalette.HeadingText;
        title.Rect().Anchor(UiAnchor.Top).At(0, -fromTop);
        title.Localise(key);
        return title;
    }

    public static TextLabel Text(SceneNode parent, string name, string key, string english, float x, float y, float width, float height, float size = UiPalette.BodyText, Color? color = null)
    {
        TextLabel label = UiBuilder.Label(parent, name, english, x, y, width, height, size, color ?? UiPalette.TextLight);
        label.wordWrap = true;
        label.minFontSize = UiPalette.SmallText;
        label.Localise(key);
        return label;
    }

    public static UiButton Button(SceneNode parent, string name, string key, string english, float x, float y, float width = 720, float height = UiPalette.ButtonHeight, ButtonStyle style = ButtonStyle.Primary, float fontSize = UiPalette.BodyText)
    {
        UiButton button = UiBuilder.Button(parent, name, english, x, y, width, height, style: style, fontSize: fontSize);
        TextLabel label = button.GetComponentInChildren<TextLabel>()!;
        label.minFontSize = UiPalette.SmallText;
        label.Localise(key);
        return button;
    }

    public static UiToggle Toggle(SceneNode parent, string name, string key, string english, float x, float y, float width = 860)
    {
        UiToggle toggle = UiBuilder.Toggle(parent, name, english, x, y, width);
        TextLabel label = toggle.SceneObject.Node.Find("Text")!.SceneObject.GetComponent<TextLabel>()!;
        label.minFontSize = UiPalette.SmallText;
        label.Localise(key);
        return toggle;
    }

    /// <summary>The turning ring, hidden until its screen shows it.</summary>
    public static UiImage Loading(SceneNode parent, float x, float y)
    {
        UiImage loading = UiBuilder.LoadingIndicator(parent, "Loading", x, y, LoadingSize);
        loading.SceneObject.SetActive(false);
        return loading;
    }
}
