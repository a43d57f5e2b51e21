/*
 * Starts the main scene directly in a state named by the start settings, without passing through
 * the menus. Start builds the world and steps it until that state is on top. The tests then read
 * the logged warnings or the active cameras.
 */
using BrakmoorRun.Content;
using BrakmoorRun.Content.Scenes;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Screens;

/// <summary>The main scene entered straight at a state, as the command line's direct start does.</summary>
public sealed class DirectStartTests
{
    /// <summary>
    /// An index beyond the last character falls back to the last one with a warning. The travel run
    /// ends at 4, so 7 becomes 4, while the plain run ends at 2, so 3 becomes 2.
    /// </summary>
    [Theory]
    // state, character, the warnings about the character
    [InlineData("GameVeskTravel", 3, new string[0])]
    [InlineData("GameVeskTravel", 4, new string[0])]
    [InlineData("GameVeskTravel", 7, new[] { "There is no travel-run character 7; character 4 runs" })]
    [InlineData("Game", 2, new string[0])]
    [InlineData("Game", 3, new[] { "There is no plain-run character 3; character 2 runs" })]
    public void Only_a_character_the_started_run_lacks_is_warned_about(string state, int character, string[] expected)
    {
        using TestWorld t = Start(new StartSettings { Headless = true, StartState = state, Character = character });

        // The fragment matches both the travel-run and the plain-run wording, so a warning about
        // the wrong run would show up too.
        string[] warnings = t.Logs.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("-run character", StringComparison.Ordinal)).Select(l => l.Message).ToArray();
        Assert.Equal(expected, warnings);
    }

    [Theory]
    [InlineData("CharTravel", true)]
    [InlineData("Char", false)]
    public void A_selection_opened_directly_is_seen_through_its_own_camera(string state, bool travel)
    {
        using TestWorld t = Start(new StartSettings { Headless = true, StartState = state });
        t.Step(3);

        Director director = Director.instance!;
        Assert.Equal(travel, director.camCharTravel!.SceneObject.ActiveSelf);
        Assert.Equal(!travel, director.camCharRun!.SceneObject.ActiveSelf);
        Assert.False(director.camPlayer!.SceneObject.ActiveSelf);
    }

    private static TestWorld Start(StartSettings settings)
    {
        // The player data is a static instance that outlives a world, so it is reset before the
        // scene is built.
        PlayerData.ResetInstance();
        var t = new TestWorld();
        try
        {
            ThemeCatalog.Register();
            t.World.Scenes.Register(MainScene.Create(t.World, settings));
            t.World.Scenes.LoadScene(MainScene.Name);
            t.StepUntil(() => GameManager.Instance?.TopState?.GetName() == settings.StartState, 10);
            return t;
        }
        catch
        {
            // The caller's using statement takes over only once the world is returned, so a
            // failure before that has to dispose it here.
            t.Dispose();
            throw;
        }
    }
}
