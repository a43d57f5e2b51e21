using System.Numerics;
using BrakmoorRun.Content.Art;
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.PlainRun;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Scenes;

/// <summary>The main scene: the state machine and everything that hangs off it.</summary>
public static class MainScene
{
    public const string Name = "Main";

    public static ISceneSource Create(World world, StartSettings settings) => new BuiltScene(Name, () => Build(world, settings));

    private static IReadOnlyList<SceneObject> Build(World world, StartSettings settings)
    {
        var roots = new List<SceneObject>();
        // The application-wide services: they claim their instance and survive later loads.
        roots.Add(MusicPlayerSetup.Build(world));
        var network = new SceneObject("ZarnNetwork");
        network.AddComponent<ZarnNetwork>().urlOverride = settings.RankingUrl;
        roots.Add(network);

        var managerObject = new SceneObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();
        roots.Add(managerObject);
        LocalisationSetup.CreateTranslator(managerObject.Node);

        var states = new List<AState> { BuildTitle(roots) };
        // The plain run; its main-menu button leads to the title until the menu exists.
        RunContent run = RunStateBuilder.Build(settings, TitleState.StateName, RunHooks.Create());
        roots.AddRange(run.Roots);
        states.Add(run.State);
        states.Add(run.GameOver);
        if (settings.StartState != null)
        {
            roots.Add(RunHooks.Starter(manager, settings.StartState));
        }
        manager.states = states.ToArray();
        return roots;
    }

    private static TitleState BuildTitle(List<SceneObject> roots)
    {
        SceneObject canvas = UiKit.Canvas("TitleCanvas");
        canvas.SetActive(false);
        roots.Add(canvas);
        UiKit.Image(UiKit.Fill("Background", canvas), Color.White, SpritePainter.Gradient("title_sky", 4, 128, Color.FromHex(0x2B5BA8), Color.FromHex(0xF2C27B)));
        UiKit.Image(UiKit.Element("Hills", canvas, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 700)), Color.White,
            SpritePainter.Hills("title_hills", 300, 200, Color.FromHex(0x5E8C4A), Color.FromHex(0x2F5233), 9));
        UiKit.Label(UiKit.At("Title", canvas, new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(1000, 220)), "BrakmoorRun", 140, Color.White, bold: true);
        UiKit.Label(UiKit.At("Tagline", canvas, new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(1000, 80)), "Run, jump, slide", 56, Color.FromHex(0xFFF4DC))
            .Localise(LocalisationKeys.Menu.Tagline);

        SceneObject play = UiKit.At("PlayButton", canvas, new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(520, 170));
        UiImage face = UiKit.Image(play, Color.FromHex(0xF28C28));
        var button = play.AddComponent<UiButton>();
        button.targetGraphic = face;
        UiKit.Label(UiKit.Fill("Label", play), "PLAY", 72, Color.White, bold: true).Localise(LocalisationKeys.Menu.Play);

        var state = canvas.AddComponent<TitleState>();
        state.playButton = button;
        return state;
    }
}
