using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.PlainRun;

/// <summary>
/// Draws its object's label with a dark outline, so it reads on a pale sky as on a bright one: the
/// label itself stays clear and keeps the text (whoever writes it writes there); copies under it,
/// shifted around the face, and the face last, show it.
/// </summary>
public sealed class OutlinedLabel : Component
{
    public TextLabel? face;
    public TextLabel[] outline = Array.Empty<TextLabel>();

    /// <summary>Gives <paramref name="label"/> an outline <paramref name="width"/> canvas units wide.</summary>
    public static OutlinedLabel Add(TextLabel label, Color faceColor, Color outlineColor, float width)
    {
        OutlinedLabel outlined = label.SceneObject.AddComponent<OutlinedLabel>();
        var copies = new List<TextLabel>();
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.Tau / 8f;
            copies.Add(Copy(label, "Outline" + i, outlineColor, MathF.Cos(angle) * width, MathF.Sin(angle) * width));
        }
        outlined.outline = copies.ToArray();
        outlined.face = Copy(label, "Face", faceColor, 0f, 0f);
        label.color = faceColor.WithAlpha(0f);
        return outlined;
    }

    private static TextLabel Copy(TextLabel label, string name, Color color, float dx, float dy)
    {
        var obj = new SceneObject(name);
        obj.Node.SetParent(label.Node, false);
        UiRect rect = obj.AddComponent<UiRect>();
        rect.Stretch(0, 0, 0, 0);
        rect.AnchoredPosition = new System.Numerics.Vector2(dx, dy);
        TextLabel copy = obj.AddComponent<TextLabel>();
        copy.text = label.text;
        copy.fontSize = label.fontSize;
        copy.bold = label.bold;
        copy.alignment = label.alignment;
        copy.verticalAlignment = label.verticalAlignment;
        copy.color = color;
        return copy;
    }

    protected override void OnLateUpdate()
    {
        TextLabel? source = GetComponent<TextLabel>();
        if (source == null)
        {
            return;
        }
        string text = source.text;
        if (face != null && !ReferenceEquals(face.text, text))
        {
            face.text = text;
        }
        foreach (TextLabel copy in outline)
        {
            if (!ReferenceEquals(copy.text, text))
            {
                copy.text = text;
            }
        }
    }
}
