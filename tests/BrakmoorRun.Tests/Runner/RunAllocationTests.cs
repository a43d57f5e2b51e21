using BrakmoorRun.Content;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Audio;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Runner;

/// <summary>
/// A whole autoplay run started as the command line starts it, headless: from the moment the track
/// moves until the run is won or lost, that frame included, no frame allocates (segment spawns, item pickups and the
/// protection item included). (Collections are counted process-wide, other threads' work included,
/// so they are the session report's figure, not this test's.) One frame is let off: the one in which the
/// session's first tutorial prompt appears, whose overlay binds its animator and lays its wrapped
/// text out the first time it is shown.
/// </summary>
public sealed class RunAllocationTests
{
    private const int k_MaxFrames = 60 * 60 * 5;
    private const int k_ListedFrames = 12;

    [Theory]
    [InlineData(GameState.StateName, "Default", 1)]
    [InlineData(GameVeskTravelState.StateName, "Stage2", 1)]
    public void NoFrameOfARunAllocates(string state, string stage, int seed)
    {
        AudioFixtures.ForgetPlayerData();
        using var t = new TestWorld();
        // As the headless host loads: in step with the frames, so no load finishes at a moment of the machine's choosing.
        t.World.Scenes.SynchronousLoads = true;
        GameBootstrap.Start(t.World, new StartSettings { Headless = true, StartState = state, Stage = stage, Autoplay = true, Seed = seed });
        t.StepUntil(() => TrackManager.Instance is { IsMoving: true }, 60 * 60);
        TrackManager track = TrackManager.Instance!;
        CharacterInputController runner = track.characterController!;
        Tutorial tutorial = runner.characterCollider!.getTutorial()!;
        bool tutorialShown = false;

        var allocating = new List<string>();
        int allocatingFrames = 0;
        int spawns = 0;
        int pickups = 0;
        bool protectedOnce = false;
        int frames = 0;
        while (!runner.isVictory && runner.CurrentLife > 0 && frames < k_MaxFrames)
        {
            int segments = track.segmentCount;
            int items = Items(runner);
            bool wasInvincible = runner.invincible;
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.World.RunFrame(TestWorld.Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            string events = (track.segmentCount != segments ? " spawn" : "") + (Items(runner) != items ? " pickup" : "")
                + (runner.invincible && !wasInvincible ? " protection" : "") + (!runner.invincible && wasInvincible ? " protection over" : "");
            spawns += track.segmentCount - segments;
            pickups += Items(runner) - items;
            protectedOnce |= runner.invincible;
            bool firstPrompt = !tutorialShown && tutorial.SceneObject.ActiveSelf;
            tutorialShown |= firstPrompt;
            if (bytes > 0 && !firstPrompt)
            {
                allocatingFrames++;
                if (allocating.Count < k_ListedFrames)
                {
                    allocating.Add("frame " + frames + ": " + bytes + " B" + events);
                }
            }
        }

        // The run covered what it is meant to: spawns, pickups and the protection item.
        Assert.True(spawns > 20 && pickups > 20 && protectedOnce && tutorialShown, $"{spawns} spawns, {pickups} pickups, protected {protectedOnce}, tutorial {tutorialShown} in {frames} frames");
        Assert.True(allocatingFrames == 0, allocatingFrames + " of " + frames + " frames allocate:\n" + string.Join("\n", allocating));
    }

    private static int Items(CharacterInputController r) => r.Item1Count + r.Item2Count + r.Item3Count + r.Item4Count;
}
