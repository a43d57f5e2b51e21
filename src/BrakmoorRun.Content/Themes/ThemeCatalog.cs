using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Themes;

/// <summary>Registers the stages' themes as stored assets under "Themes/" + stage + "/ThemeData".</summary>
public static class ThemeCatalog
{
    public static readonly string[] Stages = { DefaultTheme.Stage, Stage2Theme.Stage };

    public static string PathOf(string stage) => "Themes/" + stage + "/ThemeData";

    /// <summary>Registers both themes (built on first load, then shared).</summary>
    public static void Register()
    {
        AssetCatalog.Register(PathOf(DefaultTheme.Stage), DefaultTheme.Build);
        AssetCatalog.Register(PathOf(Stage2Theme.Stage), Stage2Theme.Build);
    }

    /// <summary>The stage's sky, fog and light.</summary>
    public static RenderSettings LookOf(string stage)
    {
        RenderSettings look = stage == Stage2Theme.Stage ? Stage2Theme.Palette.Look : DefaultTheme.Palette.Look;
        return new RenderSettings
        {
            SkyColor = look.SkyColor,
            FogColor = look.FogColor,
            GroundColor = look.GroundColor,
            GroundHeight = look.GroundHeight,
            FogStart = look.FogStart,
            FogEnd = look.FogEnd,
            LightDirection = look.LightDirection,
            LightColor = look.LightColor,
            AmbientColor = look.AmbientColor,
        };
    }

    /// <summary>The Default stage's mountain backdrop, for the track manager's <c>Mountains</c>.</summary>
    public static SceneObject Mountains() => DefaultTheme.Mountains();

    /// <summary>The four tutorial obstacles, in the order they teach: left, right, jump, slide.</summary>
    internal static TutorialObstacle[] Tutorials(ThemeKit kit, Obstacle laneBlock, Obstacle hurdle, Obstacle beam) => new[]
    {
        // From the middle lane: the middle and right are shut, go left.
        kit.Tutorial(MovementType.Left, new[] { laneBlock, laneBlock }, new[] { 0f, 1f }),
        // From the left lane: left and right are shut, go right to the middle.
        kit.Tutorial(MovementType.Right, new[] { laneBlock, laneBlock }, new[] { -1f, 1f }),
        kit.Tutorial(MovementType.Jump, new[] { hurdle }, new[] { 0f }),
        kit.Tutorial(MovementType.Roll, new[] { beam }, new[] { 0f }),
    };
}
