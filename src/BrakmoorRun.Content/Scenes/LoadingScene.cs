using System.Numerics;
using BrakmoorRun.Content.Art;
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
        SceneObject canvas = UiKit.Canvas("LoadingCanvas");
        canvas.AddComponent<Loading>();

        SceneObject background = UiKit.Fill("Background", canvas);
        UiKit.Image(background, Color.White, SpritePainter.Gradient("loading_sky", 4, 128, Color.FromHex(0x3A7BD5), Color.FromHex(0xF6D8A8)));

        // Two copies of one tiling strip side by side: moving left by one period looks like no jump.
        SceneObject clouds = UiKit.Element("Clouds", canvas, new Vector2(0, 0.62f), new Vector2(0, 0.62f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(2 * k_CloudPeriod, 420));
        Sprite cloudStrip = SpritePainter.CloudStrip("loading_clouds", 540, 210, 11);
        UiKit.Image(UiKit.Element("CloudsA", clouds, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), Color.White, cloudStrip);
        UiKit.Image(UiKit.Element("CloudsB", clouds, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), Color.White, cloudStrip);

        SceneObject foreground = UiKit.Element("Foreground", canvas, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1080 + 4 * k_Swing, 760));
        UiKit.Image(foreground, Color.White, SpritePainter.Hills("loading_hills", 300, 200, Color.FromHex(0x5E8C4A), Color.FromHex(0x2F5233), 5));

        SceneObject title = UiKit.At("Title", canvas, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(1000, 200));
        UiKit.Label(title, "BrakmoorRun", 120, Color.White, bold: true);

        SceneObject spinner = UiKit.At("Spinner", canvas, new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(140, 140));
        UiKit.Image(spinner, Color.White, SpritePainter.Spinner("loading_spinner", 96, Color.White));
        spinner.AddComponent<LoadingIndicator>();

        var paralax = canvas.AddComponent<ParalaxLoading>();
        paralax.background = background;
        paralax.clouds = clouds;
        paralax.foreground = foreground;
        paralax.cloudsSpeed = 70f;
        paralax.cloudsReset = -k_CloudPeriod;
        paralax.foregroundSpeed = 25f;
        paralax.foregroundReset = k_Swing;
        return new[] { canvas };
    }
}
