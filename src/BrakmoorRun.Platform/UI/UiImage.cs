namespace BrakmoorRun.Platform;

/// <summary>A sprite, or a plain colour when there is none, filling the element's rectangle.</summary>
public class UiImage : Component
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool preserveAspect;
}
