using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// The layout rectangle of a user-interface element, in canvas units relative to its parent's
/// rectangle: anchors (fractions of the parent), pivot (fraction of its own size), anchored position
/// (the pivot's offset from the anchor point) and size. The anchored position is the node's local
/// x and y, so moving the node along its own axes moves the element.
/// </summary>
public class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size added to the span of the anchors (with equal anchors: the size).</summary>
    public Vector2 sizeDelta = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get
        {
            Vector3 p = Node.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Node.LocalPosition = new Vector3(value.X, value.Y, Node.LocalPosition.Z);
    }
}
