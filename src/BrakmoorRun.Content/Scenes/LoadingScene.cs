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

    public static ISceneSource Create() => new BuiltScene(Name, Build);

    private static IReadOnlyList<SceneObject> Build()
    {
        Canvas canvas = UiBuilder.Canvas("LoadingCanvas");
        SceneNode screen = canvas.Node;
        canvas.SceneObject.AddComponent<Loading>();

        UiImage background = UiBuilder.Backdrop(screen, "Background", Color.White);
        background.sprite = SpritePainter.Gradient("loading_sky", 4, 128, Color.FromHex(0x3A7BD5), Color.FromHex(0xF6D8A8));

        // Two copies of one tiling strip side by side: moving left by one period looks like no jump.
        UiRect clouds = UiBuilder.Element(screen, "Clouds", 0, 0, 2 * k_CloudPeriod, 420);
        clouds.anchorMin = clouds.anchorMax = new Vector2(0, 0.62f);
        clouds.pivot = new Vector2(0, 0.5f);
        Sprite cloudStrip = SpritePainter.CloudStrip("loading_clouds", 540, 210, 11);
        UiImage cloudsA = UiBuilder.Image(clouds.Node, "CloudsA", cloudStrip, 0, 0, 0, 0);
        cloudsA.preserveAspect = false;
        cloudsA.Rect().anchorMax = new Vector2(0.5f, 1);
        cloudsA.Rect().anchorMin = Vector2.Zero;
        UiImage cloudsB = UiBuilder.Image(clouds.Node, "CloudsB", cloudStrip, 0, 0, 0, 0);
        cloudsB.preserveAspect = false;
        cloudsB.Rect().anchorMin = new Vector2(0.5f, 0);
        cloudsB.Rect().anchorMax = Vector2.One;

        UiImage foreground = UiBuilder.Image(screen, "Foreground", SpritePainter.Hills("loading_hills", 300, 200, Color.FromHex(0x5E8C4A), Color.FromHex(0x2F5233), 5), 0, 0, 1080 + 4 * k_Swing, 760);
        foreground.preserveAspect = false;
        foreground.Rect().anchorMin = foreground.Rect().anchorMax = new Vector2(0.5f, 0);
        foreground.Rect().pivot = new Vector2(0.5f, 0);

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
