using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Track;

/// <summary>A stage's theme: its zones of segment templates, its collectibles and its tutorial obstacles. Shared, read-only.</summary>
public sealed class ThemeData
{
    public string themeName = "";
    public Sprite? themeIcon;
    public Collectible[] items = Array.Empty<Collectible>();
    public ThemeZone[] zones = Array.Empty<ThemeZone>();
    public TutorialObstacle[] tutorialObstacles = Array.Empty<TutorialObstacle>();
}
