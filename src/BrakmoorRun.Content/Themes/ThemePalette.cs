using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Themes;

/// <summary>The colours of one theme, and its sky, fog and light.</summary>
internal sealed class ThemePalette
{
    public required Color Ground { get; init; }
    public required Color GroundAlt { get; init; }
    public required Color Road { get; init; }
    public required Color RoadEdge { get; init; }
    public required Color Wood { get; init; }
    public required Color WoodDark { get; init; }
    public required Color Stone { get; init; }
    public required Color Water { get; init; }
    public required Color Foliage { get; init; }
    public required Color FoliageAlt { get; init; }
    public required Color Trunk { get; init; }
    public required Color Rock { get; init; }
    public required Color Accent { get; init; }
    public required Color AccentAlt { get; init; }
    public required Color Cloth { get; init; }
    public required RenderSettings Look { get; init; }

    /// <summary>The one material every theme mesh is drawn with: the vertex colours carry the look.</summary>
    public Material Surface { get; } = new("ThemeSurface", Color.White);

    /// <summary>The finish line's glow and other shapes drawn without light or fog.</summary>
    public Material Unlit { get; } = new("ThemeUnlit", Color.White) { Unlit = true };
}
