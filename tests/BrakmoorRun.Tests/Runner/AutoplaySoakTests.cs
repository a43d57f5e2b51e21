/*
 * Runs the demo scene without a display and lets the autoplay bot steer, to show that the runner,
 * track, tutorials and game state hold together over a long stretch. A test builds the scene from
 * `StartSettings`, adds its roots to the world and steps until a condition holds.
 * `TrackManager.Instance` and its character controller exist only after the roots were added, so
 * they are fetched then.
 */
using BrakmoorRun.Content.DevViews;
using BrakmoorRun.Content;
using BrakmoorRun.Content.Scenes;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Audio;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Runner;

/// <summary>The bot plays the real stage headless for a minute of running: through the tutorials and the speed-up, untouched.</summary>
public class AutoplaySoakTests
{
    [Theory]
    [InlineData("Default", 7)]
    [InlineData("Stage2", 3)]
    public void TheBotRunsAMinuteWithoutBeingHit(string stage, int seed)
    {
        AudioFixtures.ForgetPlayerData();
        using var t = new TestWorld();
        // A fixed seed repeats the same random draws, so a failing run can be played again.
        t.World.Random.FixedSeed = seed;
        // The counter is static and may already hold exceptions from other tests, so only its
        // growth is checked at the end.
        int exceptions = World.ExceptionCount;
        foreach (SceneObject root in DemoRunScene.Build(t.World, new StartSettings { Stage = stage, Autoplay = true, Headless = true }))
        {
            t.World.Add(root);
        }
        TrackManager track = TrackManager.Instance!;
        CharacterInputController runner = track.characterController!;

        t.StepUntil(() => track.IsMoving, 60 * 20);
        float start = t.Clock.Time;
        // Stops at the first lost life as well as after the minute, so the check below reports the
        // run as it was when the bot was hit.
        t.StepUntil(() => t.Clock.Time - start >= 60f || runner.CurrentLife < 3, 60 * 200);

        Assert.Equal(3, runner.CurrentLife);
        Assert.True(track.IsMoving);
        Assert.Equal(4, track.tutorialObstacleIndex);
        // Sixty seconds at an average of 10 units per second make 600 units, which the run has to
        // exceed.
        Assert.True(track.WorldDistance > 60f * 10f, "distance " + track.WorldDistance);
        Assert.True(track.Speed > track.minSpeed + 10f);
        Assert.True(runner.Item1Count > 0);
        Assert.True(runner.SceneObject.GetComponent<AutoplayBot>()!.SwipeCount > 20);
        // It keeps to a lane as a player does: a minute of running takes tens of lane changes, not hundreds.
        Assert.InRange(runner.LaneChanges, 10, 90);
        Assert.Equal(exceptions, World.ExceptionCount);
        Assert.Empty(t.Logs.Messages(LogLevel.Error));
        Assert.IsType<GameState>(GameStateOf(t.World));
    }

    [Fact]
    public void AWonRunIsReportedAndTheNextRunStartsOnATrackOfItsOwn()
    {
        AudioFixtures.ForgetPlayerData();
        using var t = new TestWorld();
        t.World.Random.FixedSeed = 11;
        // The limit of twelve segments lets the run end in victory; without a limit the bot would
        // simply keep running.
        foreach (SceneObject root in DemoRunScene.Build(t.World, new StartSettings { Autoplay = true, Headless = true, MaxSegments = 12 }))
        {
            t.World.Add(root);
        }
        TrackManager track = TrackManager.Instance!;
        CharacterInputController runner = track.characterController!;

        t.StepUntil(() => t.World.Report.RunCount == 1, 60 * 120);
        Assert.True(runner.isVictory);
        Assert.False(t.World.QuitRequested);
        // `IsMoving` alone could still describe the won run; the cleared victory flag shows that a
        // new one has begun.
        t.StepUntil(() => track.IsMoving && !runner.isVictory, 60 * 30);

        System.Text.Json.Nodes.JsonNode report = System.Text.Json.Nodes.JsonNode.Parse(t.World.Report.ToJson(t.World))!;
        System.Text.Json.Nodes.JsonNode first = report["runs"]![0]!;
        Assert.True(first["victory"]!.GetValue<bool>());
        Assert.Equal(3, first["lives"]!.GetValue<int>());
        Assert.Equal(4, first["items"]!.AsArray().Count);
        Assert.InRange(first["laneChanges"]!.GetValue<int>(), 1, 60);
        Assert.True(first["gameSecondsSurvived"]!.GetValue<double>() > 20);
        Assert.True(first["score"]!.GetValue<int>() > 0);
        // The next run's seed is the old one plus 7919, here 7930, so its track differs and is
        // still repeatable.
        Assert.Equal(11 + 7919, t.World.Random.FixedSeed);
    }

    private static object? GameStateOf(World world) => world.Find(StartCountdown.PlainRunObject)?.GetComponent<GameState>();
}
