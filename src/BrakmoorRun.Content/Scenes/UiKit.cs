/*
 * Creates scene objects for the interface and attaches the component each one needs. Element makes
 * the object with its UiRect, and Fill and At only choose anchors and pivot for it. Image and
 * Label then add a picture or a text to an object the caller already has. No state is kept between
 * calls.
 */
using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Scenes;

/// <summary>Small helpers the scene builders share for laying out interface elements.</summary>
internal static class UiKit
{
    /// <summary>A detached interface element under <paramref name="parent"/> (or a root when none).</summary>
    public static SceneObject Element(string name, SceneObject? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.Node.SetParent(parent.Node, false);
        }
        var rect = obj.AddComponent<UiRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        // The size adds to the span between the anchors: Fill passes anchors 0 to 1 with size zero
        // and so matches its parent, while At passes two equal anchors, so the size is the whole
        // size.
        rect.sizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>An element that fills its parent.</summary>
    public static SceneObject Fill(string name, SceneObject parent) =>
        Element(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>An element of a fixed size at an anchor point.</summary>
    public static SceneObject At(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Element(name, parent, anchor, anchor, new Vector2(0.5f, 0.5f), position, size);

    public static UiImage Image(SceneObject obj, Color color, Sprite? sprite = null)
    {
        var image = obj.AddComponent<UiImage>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    public static TextLabel Label(SceneObject obj, string text, float size, Color color, bool bold = false)
    {
        var label = obj.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        return label;
    }

    /// <summary>
    /// The canvas object gets no parent and no UiRect here; pass it as the parent to Element, Fill
    /// or At to put content below it.
    /// </summary>
    public static SceneObject Canvas(string name, int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        return obj;
    }
}
