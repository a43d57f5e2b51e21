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
        t.World.Random.FixedSeed = seed;
        int exceptions = World.ExceptionCount;
        foreach (SceneObject root in DemoRunScene.Build(t.World, new StartSettings { Stage = stage, Autoplay = true, Headless = true }))
        {
            t.World.Add(root);
        }
        TrackManager track = TrackManager.Instance!;
        CharacterInputController runner = track.characterController!;

        t.StepUntil(() => track.IsMoving, 60 * 20);
        float start = t.Clock.Time;
        t.StepUntil(() => t.Clock.Time - start >= 60f || runner.CurrentLife < 3, 60 * 200);

        Assert.Equal(3, runner.CurrentLife);
        Assert.True(track.IsMoving);
        Assert.Equal(4, track.tutorialObstacleIndex);
        Assert.True(track.WorldDistance > 60f * 10f, "distance " + track.WorldDistance);
        Assert.True(track.Speed > track.minSpeed + 10f);
        Assert.True(runner.Item1Count > 0);
        Assert.True(runner.SceneObject.GetComponent<AutoplayBot>()!.SwipeCount > 20);
        Assert.Equal(exceptions, World.ExceptionCount);
        Assert.Empty(t.Logs.Messages(LogLevel.Error));
        Assert.IsType<GameState>(GameStateOf(t.World));
    }

    private static object? GameStateOf(World world) => world.Find(StartCountdown.PlainRunObject)?.GetComponent<GameState>();
}
