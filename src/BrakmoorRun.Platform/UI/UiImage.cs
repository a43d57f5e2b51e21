namespace BrakmoorRun.Platform;

/// <summary>
/// A sprite, or a plain colour when there is none, filling the element's rectangle. Turning the node
/// about z turns the picture (loading indicators). A fill amount below 1 keeps the left part only.
/// </summary>
public class UiImage : Component
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool preserveAspect;

    /// <summary>0 to 1: the share of the width drawn, from the left.</summary>
    public float fillAmount = 1f;

    /// <summary>Whether the image takes presses (and stops them reaching what lies beneath).</summary>
    public bool raycastTarget = true;
}
