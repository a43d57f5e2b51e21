/*
 * Seeds the random source if a seed is given, prepares audio, registers the scenes and then loads
 * exactly one of them. A known viewing scene named in the settings takes precedence; otherwise
 * FirstScene chooses from the demo and start-state settings.
 */
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.DevViews;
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
            // Stored as well as used for seeding, because DemoRunDirector reads FixedSeed as the
            // base from which it derives later runs' seeds.
            world.Random.FixedSeed = seed;
            world.Random.InitState(seed);
        }
        MusicPlayerSetup.PrepareAudio(world);
        world.Scenes.Register(LoadingScene.Create());
        world.Scenes.Register(MainScene.Create(world, settings));
        world.Scenes.Register(UiGalleryScene.Create());
        world.Scenes.Register(CharacterGalleryScene.Create(GameAudioLibrary.Shared));
        Themes.ThemeCatalog.Register();
        world.Scenes.Register(DemoTrackScene.Create(settings));
        world.Scenes.Register(DemoRunScene.Create(world, settings));
        if (settings.ViewScene != null)
        {
            // Checked only after registration, so every scene above can be named; an unknown name
            // falls through to the normal choice.
            if (world.Scenes.Contains(settings.ViewScene))
            {
                world.Scenes.LoadScene(settings.ViewScene);
                return;
            }
            Log.Warning("There is no viewing scene \"" + settings.ViewScene + "\"; starting the game");
        }
        string first = FirstScene(settings);
        if (first == LoadingScene.Name)
        {
            // Built beside the loading screen rather than after its first frame.
            world.Scenes.Preload(MainScene.Name);
        }
        world.Scenes.LoadScene(first);
    }

    private static string FirstScene(StartSettings settings)
    {
        // A start state overrides both demo flags and leads to the main scene. Without one,
        // DemoRun wins when both flags are set.
        if (settings.DemoTrack && !settings.DemoRun && settings.StartState == null)
        {
            return DemoTrackScene.Name;
        }
        if (settings.DemoRun && settings.StartState == null)
        {
            return DemoRunScene.Name;
        }
        if (settings.DemoTrack || settings.DemoRun || settings.StartState != null)
        {
            return MainScene.Name;
        }
        return LoadingScene.Name;
    }
}
