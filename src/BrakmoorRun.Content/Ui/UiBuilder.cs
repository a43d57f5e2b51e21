using System.Numerics;
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Ui;

public enum ButtonStyle
{
    Primary = 0,
    Secondary = 1,
    Danger = 2,
    Quiet = 3,
}

/// <summary>
/// Makes interface widgets as detached objects under a parent node, with the house look (palette,
/// rounded sprites, type sizes). Every widget has a layout rectangle centred in its parent; place it
/// with the returned component's <c>Rect()</c> and <see cref="UiRectExtensions"/>:
/// <code>UiBuilder.Button(panel, "Resume", "Resume", 0, -200).Rect().Anchor(UiAnchor.Bottom);</code>
/// Child objects carry fixed names ("Text", "Checkmark", "Placeholder", "Viewport", "Content") so
/// screens and localisation can find them.
/// </summary>
public static class UiBuilder
{
    /// <summary>A root object with a canvas on the 1080×1920 portrait reference.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element (a group to place and show or hide together).</summary>
    public static UiRect Element(SceneNode parent, string name, float x = 0, float y = 0, float width = 100, float height = 100)
    {
        var obj = new SceneObject(name);
        obj.Node.SetParent(parent, false);
        UiRect rect = obj.AddComponent<UiRect>();
        rect.sizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    /// <summary>An element that fills its parent (a screen's root, a shade behind a popup).</summary>
    public static UiRect Fill(SceneNode parent, string name)
    {
        UiRect rect = Element(parent, name);
        rect.Stretch();
        return rect;
    }

    /// <summary>A rounded panel of the given size; pass a colour for another shade.</summary>
    public static UiImage Panel(SceneNode parent, string name, float x, float y, float width, float height, Color? color = null, bool rounded = true)
    {
        UiRect rect = Element(parent, name, x, y, width, height);
        UiImage image = rect.SceneObject.AddComponent<UiImage>();
        image.color = color ?? UiPalette.Panel;
        if (rounded)
        {
            image.sprite = UiSprites.RoundedRect(width, height);
        }
        return image;
    }

    /// <summary>A flat colour filling the parent (backgrounds, shades).</summary>
    public static UiImage Backdrop(SceneNode parent, string name, Color? color = null)
    {
        UiRect rect = Fill(parent, name);
        UiImage image = rect.SceneObject.AddComponent<UiImage>();
        image.color = color ?? UiPalette.Backdrop;
        return image;
    }

    public static TextLabel Label(
        SceneNode parent,
        string name,
        string text,
        float x = 0,
        float y = 0,
        float width = 900,
        float height = 80,
        float fontSize = UiPalette.BodyText,
        Color? color = null,
        TextAlignment alignment = TextAlignment.Center,
        bool bold = false)
    {
        UiRect rect = Element(parent, name, x, y, width, height);
        TextLabel label = rect.SceneObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? UiPalette.TextLight;
        label.alignment = alignment;
        label.bold = bold;
        return label;
    }

    public static UiImage Image(SceneNode parent, string name, Sprite? sprite, float x, float y, float width, float height, Color? color = null)
    {
        UiRect rect = Element(parent, name, x, y, width, height);
        UiImage image = rect.SceneObject.AddComponent<UiImage>();
        image.sprite = sprite;
        image.color = color ?? Color.White;
        image.preserveAspect = sprite != null;
        return image;
    }

    /// <summary>A turning ring; the screen that owns it turns its node each frame.</summary>
    public static UiImage LoadingIndicator(SceneNode parent, string name = "Loading", float x = 0, float y = 0, float size = 160)
    {
        UiImage image = Image(parent, name, UiSprites.LoadingRing(size), x, y, size, size, UiPalette.Primary);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// A rounded button with a centred "Text" label and the game's click sound;
    /// <paramref name="onClick"/> is attached when given.
    /// </summary>
    public static UiButton Button(
        SceneNode parent,
        string name,
        string text,
        float x = 0,
        float y = 0,
        float width = 720,
        float height = UiPalette.ButtonHeight,
        Action? onClick = null,
        ButtonStyle style = ButtonStyle.Primary,
        float fontSize = UiPalette.BodyText)
    {
        (Color fill, Color ink) = Colours(style);
        UiImage image = Panel(parent, name, x, y, width, height, fill);
        UiButton button = image.SceneObject.AddComponent<UiButton>();
        button.targetGraphic = image;
        if (onClick != null)
        {
            button.AddListener(onClick);
        }
        TextLabel label = Label(image.Node, "Text", text, 0, 0, width - 40, height - 16, fontSize, ink, bold: true);
        label.Rect().Stretch(20, 8, 20, 8);
        AddClickSound(button);
        return button;
    }

    /// <summary>
    /// The game's click on a button, toggle or slider: a source on the effects bus that the click
    /// plays on, left to finish when the click hides the control's screen.
    /// </summary>
    public static ClickSound AddClickSound(UiSelectable control)
    {
        SceneObject obj = control.SceneObject;
        AudioSource source = obj.GetComponent<AudioSource>() ?? obj.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.oneShotsOutliveDeactivation = true;
        source.outputAudioMixerGroup = World.HasCurrent ? World.Current.Audio.Mixer.Effects : null;
        ClickSound click = obj.AddComponent<ClickSound>();
        click.sound = GameAudioLibrary.Shared.Get(ClipNames.ButtonClick);
        return click;
    }

    /// <summary>A square round button holding a short symbol ("II", "?", "×").</summary>
    public static UiButton IconButton(SceneNode parent, string name, string symbol, float x = 0, float y = 0, float size = 150, Action? onClick = null, ButtonStyle style = ButtonStyle.Secondary)
    {
        UiButton button = Button(parent, name, symbol, x, y, size, size, onClick, style, UiPalette.HeadingText);
        button.GetComponent<UiImage>()!.sprite = UiSprites.Circle(size);
        return button;
    }

    /// <summary>A box with a checkmark and a label to its right; the whole row takes the press.</summary>
    public static UiToggle Toggle(SceneNode parent, string name, string text, float x = 0, float y = 0, float width = 720, bool isOn = false)
    {
        const float k_Box = 96f;
        UiRect row = Element(parent, name, x, y, width, k_Box);
        UiImage hit = row.SceneObject.AddComponent<UiImage>();
        hit.color = Color.Clear;
        UiToggle toggle = row.SceneObject.AddComponent<UiToggle>();

        UiImage box = Panel(row.Node, "Box", 0, 0, k_Box, k_Box, UiPalette.Field);
        box.sprite = UiSprites.RoundedRect(k_Box, k_Box, 20);
        box.Rect().Anchor(UiAnchor.Left);
        UiImage check = Image(box.Node, "Checkmark", UiSprites.Check(k_Box), 0, 0, k_Box - 16, k_Box - 16, UiPalette.Accent);
        check.raycastTarget = false;
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        AddClickSound(toggle);

        TextLabel label = Label(row.Node, "Text", text, 0, 0, width - k_Box - 30, k_Box, UiPalette.BodyText, alignment: TextAlignment.Left);
        label.Rect().Anchor(UiAnchor.Right);
        return toggle;
    }

    /// <summary>A light rounded field with a dark "Text" label and a muted "Placeholder".</summary>
    public static UiInputField InputField(SceneNode parent, string name, string placeholder, float x = 0, float y = 0, float width = 720, float height = 120, int characterLimit = 0)
    {
        UiImage image = Panel(parent, name, x, y, width, height, UiPalette.Field);
        UiInputField field = image.SceneObject.AddComponent<UiInputField>();
        field.targetGraphic = image;
        field.characterLimit = characterLimit;
        field.caretColor = UiPalette.TextDark;

        TextLabel hint = Label(image.Node, "Placeholder", placeholder, 0, 0, width, height, UiPalette.BodyText, UiPalette.TextMuted, TextAlignment.Left);
        hint.Rect().Stretch(32, 8, 32, 8);
        TextLabel text = Label(image.Node, "Text", "", 0, 0, width, height, UiPalette.BodyText, UiPalette.TextDark, TextAlignment.Left);
        text.Rect().Stretch(32, 8, 32, 8);
        field.placeholder = hint;
        field.textComponent = text;
        return field;
    }

    /// <summary>
    /// A horizontal slider: a rounded "Background" track, a "Fill" from its left edge to the value
    /// and a round "Handle" at the value. Press or drag anywhere on it; with the keyboard's focus,
    /// left and right step it.
    /// </summary>
    public static UiSlider Slider(SceneNode parent, string name, float x = 0, float y = 0, float width = 720, float height = 96, float minValue = 0f, float maxValue = 1f, float value = 0f, bool wholeNumbers = false)
    {
        UiRect root = Element(parent, name, x, y, width, height);
        UiImage hit = root.SceneObject.AddComponent<UiImage>();
        hit.color = Color.Clear;
        UiSlider slider = root.SceneObject.AddComponent<UiSlider>();

        float track = MathF.Round(height * 0.3f);
        UiImage background = Panel(root.Node, "Background", 0, 0, width, track, UiPalette.PanelRaised);
        background.sprite = UiSprites.RoundedRect(width, track, track * 0.5f);
        background.raycastTarget = false;
        background.Rect().StretchWidth(track);
        UiImage fill = Panel(background.Node, "Fill", 0, 0, width, track, UiPalette.Accent);
        fill.sprite = UiSprites.RoundedRect(width, track, track * 0.5f);
        fill.raycastTarget = false;
        UiRect fillRect = fill.Rect();
        fillRect.Stretch();
        UiImage handle = Image(root.Node, "Handle", UiSprites.Circle(height), 0, 0, height, height, UiPalette.TextLight);
        handle.raycastTarget = false;

        slider.fillRect = fillRect;
        slider.handleRect = handle.Rect();
        slider.targetGraphic = handle;
        slider.minValue = minValue;
        slider.maxValue = maxValue;
        slider.wholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        AddClickSound(slider);
        return slider;
    }

    /// <summary>
    /// A clipped list on a panel: a "Viewport" inset from the edges and a "Content" that stacks its
    /// children top to bottom (or left to right with <paramref name="horizontal"/>) and grows with
    /// them. Add rows under <c>scroll.content.Node</c>.
    /// </summary>
    public static UiScrollView ScrollView(SceneNode parent, string name, float x, float y, float width, float height, float spacing = 16f, bool horizontal = false)
    {
        UiImage panel = Panel(parent, name, x, y, width, height, UiPalette.Panel);
        UiScrollView scroll = panel.SceneObject.AddComponent<UiScrollView>();
        scroll.vertical = !horizontal;
        scroll.horizontal = horizontal;
        UiRect viewport = Fill(panel.Node, "Viewport");
        viewport.Stretch(20, 20, 20, 20);
        UiRect content = Element(viewport.Node, "Content");
        UiLayoutGroup group;
        if (horizontal)
        {
            content.anchorMin = new Vector2(0, 0);
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = Vector2.Zero;
            group = content.SceneObject.AddComponent<UiHorizontalLayoutGroup>();
        }
        else
        {
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = Vector2.Zero;
            group = content.SceneObject.AddComponent<UiVerticalLayoutGroup>();
            group.controlChildSizeAcross = true;
        }
        group.spacing = spacing;
        group.fitContent = true;
        content.AnchoredPosition = Vector2.Zero;
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }

    /// <summary>
    /// A carousel: a clipped strip whose "Content" lines its cards up left to right, with the
    /// content's left edge hanging from the middle of the "Viewport". Setting the content's anchored
    /// x to minus a card's anchored x therefore centres that card (what a snap does after a forced
    /// layout). Dragging is left to the screen (swipes), so the strip does not scroll by itself.
    /// </summary>
    public static UiScrollView Carousel(SceneNode parent, string name, float x, float y, float width, float height, float spacing = 40f)
    {
        var obj = Element(parent, name, x, y, width, height);
        UiScrollView scroll = obj.SceneObject.AddComponent<UiScrollView>();
        scroll.vertical = false;
        scroll.horizontal = false;
        UiRect viewport = Fill(obj.Node, "Viewport");
        UiRect content = Element(viewport.Node, "Content");
        content.anchorMin = new Vector2(0.5f, 0);
        content.anchorMax = new Vector2(0.5f, 1);
        content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        UiHorizontalLayoutGroup group = content.SceneObject.AddComponent<UiHorizontalLayoutGroup>();
        group.spacing = spacing;
        group.fitContent = true;
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }

    /// <summary>An element that lines its children up left to right.</summary>
    public static UiHorizontalLayoutGroup Row(SceneNode parent, string name, float x, float y, float width, float height, float spacing = 24f)
    {
        UiRect rect = Element(parent, name, x, y, width, height);
        UiHorizontalLayoutGroup group = rect.SceneObject.AddComponent<UiHorizontalLayoutGroup>();
        group.spacing = spacing;
        return group;
    }

    private static (Color Fill, Color Ink) Colours(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => (UiPalette.Secondary, UiPalette.TextLight),
        ButtonStyle.Danger => (UiPalette.Danger, UiPalette.TextLight),
        ButtonStyle.Quiet => (UiPalette.PanelRaised, UiPalette.TextLight),
        _ => (UiPalette.Primary, UiPalette.TextDark),
    };
}
