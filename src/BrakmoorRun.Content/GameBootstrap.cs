using BrakmoorRun.Content.Scenes;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content;

/// <summary>Registers the game's scenes with a world and loads the first one.</summary>
public static class GameBootstrap
{
    public static void Start(World world, StartSettings settings)
    {
        if (settings.Seed is int seed)
        {
            world.Random.FixedSeed = seed;
            world.Random.InitState(seed);
        }
        world.Scenes.Register(LoadingScene.Create());
        world.Scenes.Register(MainScene.Create(settings));
        Themes.ThemeCatalog.Register();
        world.Scenes.Register(DemoTrackScene.Create(settings));
        world.Scenes.LoadScene(FirstScene(settings));
    }

    private static string FirstScene(StartSettings settings)
    {
        if (settings.DemoTrack && !settings.DemoRun && settings.StartState == null)
        {
            return DemoTrackScene.Name;
        }
        if (settings.DemoTrack || settings.DemoRun || settings.StartState != null)
        {
            return MainScene.Name;
        }
        return LoadingScene.Name;
    }
}
