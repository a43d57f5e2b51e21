using System.Numerics;
using BrakmoorRun.Content.Art;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Scenes;

/// <summary>The small first scene: the animated loading screen while "Main" loads.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    private const float k_CloudPeriod = 1080f;
    private const float k_Swing = 60f;

    // A 21:9 window's canvas is about 4,500 units wide.
    private const int k_Copies = 6;

    public static ISceneSource Create() => new BuiltScene(Name, Build);

    private static IReadOnlyList<SceneObject> Build()
    {
        Canvas canvas = UiBuilder.Canvas("LoadingCanvas");
        SceneNode screen = canvas.Node;
        canvas.SceneObject.AddComponent<Loading>();

        UiImage background = UiBuilder.Backdrop(screen, "Background", Color.White);
        background.sprite = SpritePainter.Gradient("loading_sky", 4, 128, Color.FromHex(0x3A7BD5), Color.FromHex(0xF6D8A8));

        // Copies of one tiling strip side by side, enough to span the widest window even one period
        // to the left: moving left by one period looks like no jump.
        UiRect clouds = UiBuilder.Element(screen, "Clouds", 0, 0, k_Copies * k_CloudPeriod, 420);
        clouds.anchorMin = clouds.anchorMax = new Vector2(0, 0.62f);
        clouds.pivot = new Vector2(0, 0.5f);
        Sprite cloudStrip = SpritePainter.CloudStrip("loading_clouds", 540, 210, 11);
        for (int i = 0; i < k_Copies; i++)
        {
            UiImage copy = UiBuilder.Image(clouds.Node, "Clouds" + (char)('A' + i), cloudStrip, 0, 0, 0, 0);
            copy.preserveAspect = false;
            copy.Rect().anchorMin = new Vector2((float)i / k_Copies, 0);
            copy.Rect().anchorMax = new Vector2((float)(i + 1) / k_Copies, 1);
        }

        // The hills repeat across the window too (the strip tiles), centred, wider than any window by the swing.
        Sprite hills = SpritePainter.Hills("loading_hills", 300, 200, Color.FromHex(0x5E8C4A), Color.FromHex(0x2F5233), 5);
        UiRect foreground = UiBuilder.Element(screen, "Foreground", 0, 0, k_Copies * k_CloudPeriod + 4 * k_Swing, 760);
        foreground.anchorMin = foreground.anchorMax = new Vector2(0.5f, 0);
        foreground.pivot = new Vector2(0.5f, 0);
        for (int i = 0; i < k_Copies; i++)
        {
            UiImage tile = UiBuilder.Image(foreground.Node, "Hills" + (char)('A' + i), hills, (i - (k_Copies - 1) * 0.5f) * k_CloudPeriod, 0, k_CloudPeriod, 760);
            tile.preserveAspect = false;
            tile.Rect().anchorMin = tile.Rect().anchorMax = new Vector2(0.5f, 0);
            tile.Rect().pivot = new Vector2(0.5f, 0);
        }

        UiBuilder.Label(screen, "Title", "BrakmoorRun", 0, 576, 1000, 200, 120, Color.White, bold: true);

        UiImage spinner = UiBuilder.Image(screen, "Spinner", SpritePainter.Spinner("loading_spinner", 96, Color.White), 0, -730, 140, 140);
        spinner.SceneObject.AddComponent<LoadingIndicator>();

        var paralax = canvas.SceneObject.AddComponent<ParalaxLoading>();
        paralax.background = background.SceneObject;
        paralax.clouds = clouds.SceneObject;
        paralax.foreground = foreground.SceneObject;
        paralax.cloudsSpeed = 70f;
        paralax.cloudsReset = -k_CloudPeriod;
        paralax.foregroundSpeed = 25f;
        paralax.foregroundReset = k_Swing;
        return new[] { canvas.SceneObject };
    }
}
