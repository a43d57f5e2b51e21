using System.Numerics;

namespace BrakmoorRun.Platform;

public enum LayoutAlignment
{
    /// <summary>Left, or top for a row's children.</summary>
    Start = 0,
    Center = 1,

    /// <summary>Right, or bottom.</summary>
    End = 2,
}

/// <summary>
/// Arranges the active children that have a layout rectangle one after the other, in child order,
/// by setting their anchors and anchored positions each layout pass. Children keep their own sizes
/// unless the group controls the size across its axis.
/// </summary>
public abstract class UiLayoutGroup : Component
{
    public float spacing;
    public float paddingLeft;
    public float paddingRight;
    public float paddingTop;
    public float paddingBottom;

    /// <summary>Placement across the group's axis.</summary>
    public LayoutAlignment childAlignment = LayoutAlignment.Center;

    /// <summary>Children fill the group across its axis (inside the padding).</summary>
    public bool controlChildSizeAcross;

    /// <summary>The group's own size along its axis follows its children (with equal anchors on that axis).</summary>
    public bool fitContent;

    /// <summary>Places the children; returns the length they take along the axis, padding included.</summary>
    internal abstract float Arrange(Vector2 ownSize);

    /// <summary>Sets the group's own size along its axis; true if it changed.</summary>
    internal abstract bool FitTo(UiRect own, float length);

    protected static float Across(LayoutAlignment alignment) => alignment switch
    {
        LayoutAlignment.Start => 0f,
        LayoutAlignment.End => 1f,
        _ => 0.5f,
    };
}
