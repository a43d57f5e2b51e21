/*
 * Places obstacles and items half a unit ahead of a running RunnerRig, steps frames of 0.02 s so
 * that they meet, and compares lives, track, hit box, sounds and effects with the expected
 * outcome. PlaceObstacle and PlaceItem build fully configured objects, but a contact only shows
 * after the test steps a frame. The protection tests also create a MusicPlayer and find its voices
 * by node name, so clip names matter there. They call the static ForgetPlayerData before creating
 * that player, because the data it clears does not belong to the rig that each test builds and
 * disposes.
 */
using System.Numerics;
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Audio;
using BrakmoorRun.Tests.Track;

namespace BrakmoorRun.Tests.Runner;

/// <summary>Hits, lives, position resets, the hit box's shapes, pickups and the invincibility window.</summary>
public class RunnerCollisionTests
{
    /// <summary>
    /// The three rows are an ordinary hit (3 lives to 2, obstacle removed), a fatal hit (1 to 0,
    /// obstacle kept) and an invincible pass (3 stay 3, obstacle kept).
    /// </summary>
    [Theory]
    [InlineData(3, false, 2, true)]
    [InlineData(1, false, 0, false)]
    [InlineData(3, true, 3, false)]
    public void AnObstacleCostsALifeUnlessTheRunnerIsInvincible(int livesBefore, bool invincible, int livesAfter, bool removed)
    {
        using RunnerRig rig = new RunnerRig().Running();
        rig.Runner.CurrentLife = livesBefore;
        rig.Runner.invincible = invincible;
        Obstacle obstacle = PlaceObstacle(rig);
        TriggerVolume volume = obstacle.GetComponent<TriggerVolume>()!;

        rig.Frames(2);

        // Whether a hit is expected follows from the lives: 3 to 2 and 1 to 0 are hits, 3 to 3 is
        // not. The sound, the reaction animation and the halted track must all agree with it, so
        // an invincible runner keeps moving silently.
        bool hit = livesAfter < livesBefore;
        Assert.Equal(livesAfter, rig.Runner.CurrentLife);
        Assert.Equal(hit, rig.Sounds.Contains("hit"));
        Assert.Equal(hit, rig.CurrentRunnerState == "HitReaction");
        Assert.Equal(!hit, rig.Track.IsMoving);
        // Removal has its own column because it does not follow from the hit: the fatal hit counts
        // as one but leaves the obstacle standing.
        Assert.Equal(removed, obstacle.SceneObject.IsDestroyed);
        // The last life leaves the obstacle in place with its volume off; passing through leaves it as it was.
        Assert.Equal(!hit, volume.Enabled);
    }

    [Fact]
    public void AHitOnAResettingObstacleStepsBackAndTheNextMoveGoesToItsSegmentsFirstValidLane()
    {
        ThemeData theme = TrackFixture.PlainTheme();
        using RunnerRig rig = new RunnerRig(theme: theme).Running();
        TrackSegment segment = rig.Track.CurrentSegment!;
        // Only lane 2 stays open on the live segment, so the search for the first valid lane has
        // one possible answer, and it differs from the runner's starting lane 1.
        segment.validLanes = new[] { false, false, true };
        Obstacle obstacle = PlaceObstacle(rig, resetPosition: true, segment);

        rig.Frames();

        // GetPointAt takes a fraction of the segment, hence the division by its world length. The
        // result is the path point at the distance where the track stopped, and the runner must
        // stand 2 units behind it.
        segment.GetPointAt(rig.Track.CurrentSegmentDistance / segment.WorldLength, out Vector3 onPath, out _);
        Assert.Equal(onPath.Z - 2f, rig.Runner.Node.Position.Z, 3);
        Assert.True(rig.Track.ResetPosition);
        Assert.Equal(2, rig.Track.SafeLane);
        Assert.True(obstacle.GetComponent<TriggerVolume>()!.Enabled);
        // One more frame shows that this obstacle outlives its hit, unlike the one in the test
        // above that is destroyed after costing a life.
        rig.Frames();
        Assert.False(obstacle.SceneObject.IsDestroyed);

        // The hit only records the reset flag and the safe lane. The lane change, from 1 to 2, and
        // the clearing of the flag are expected once the track moves again.
        rig.Track.StartMove(true);
        rig.Frames();
        Assert.Equal(2, rig.Runner.CurrentLane);
        Assert.False(rig.Track.ResetPosition);
    }

    [Fact]
    public void TheHitBoxHalvesForASlideRisesForAJumpAndComesBackExactly()
    {
        using RunnerRig rig = new RunnerRig().Running();
        // No frame is stepped in this test, so each call has to reshape the box itself. The tuples
        // compare floats exactly, which means the standing shape must be restored as it was,
        // without rounding drift.
        TriggerVolume box = rig.Box;

        rig.Runner.Slide();
        // Height and center halve together (1.6 to 0.8 and 0.8 to 0.4), which keeps the bottom of
        // the box on the ground at 0.
        Assert.Equal((new Vector3(0.8f, 0.8f, 0.6f), new Vector3(0, 0.4f, 0)), (box.size, box.center));
        rig.Runner.StopSliding();
        Assert.Equal((RunnerRig.StandingSize, RunnerRig.StandingCenter), (box.size, box.center));

        rig.Runner.Jump();
        // A jump keeps the full size and lifts the center by 0.4, from 0.8 to 1.2, so the bottom
        // of the box is at 0.4.
        Assert.Equal((RunnerRig.StandingSize, new Vector3(0, 1.2f, 0)), (box.size, box.center));
        // Sliding out of the jump must give the same box as sliding from a stand, so the jump's
        // 0.4 lift may not carry over.
        rig.Runner.Slide();
        Assert.Equal((new Vector3(0.8f, 0.8f, 0.6f), new Vector3(0, 0.4f, 0)), (box.size, box.center));
        rig.Runner.Jump();
        // Stopping the track in the middle of a move must restore the standing box too, not just
        // the regular end of the move.
        rig.Track.StopMove();
        Assert.Equal((RunnerRig.StandingSize, RunnerRig.StandingCenter), (box.size, box.center));
    }

    [Fact]
    public void APickupIsCountedScoredAndItsEffectFollowsTheRunner()
    {
        using RunnerRig rig = new RunnerRig().Running();
        // A slide this long is still going when the item is met, so the pickup is checked with the
        // lowered box.
        rig.Runner.slideLength = 30f;
        rig.Runner.Slide();
        rig.Frames();
        var effect = new SceneObject("Sparkle");
        Collectible item = PlaceItem(rig, Group.Rare, InterfaceIndex.Item3, effect);
        item.score = 10;
        int score = rig.Track.Score;

        rig.Frames();

        // The counter is chosen by the item's field, here Item3, and not by its group; the other
        // three must stay at 0.
        Assert.Equal(1, rig.Runner.Item3Count);
        Assert.Equal(0, rig.Runner.Item1Count + rig.Runner.Item2Count + rig.Runner.Item4Count);
        Assert.Contains("pickup", rig.Sounds);
        Assert.True(item.SceneObject.IsDestroyed);
        // Searching below the body's node proves that the effect was attached to the body, which
        // is what makes it follow the runner.
        SceneNode shown = rig.Body.Node.Find("Sparkle")!;
        Assert.Equal(1.5f, shown.Position.Y, 3);
        Assert.InRange(shown.Position.Z - rig.Body.Node.Position.Z, 0.5f, 1.01f);
        // The item is worth 10; the upper bound leaves room for one more point scored by the run
        // during the same frame.
        Assert.InRange(rig.Track.Score - score, 10, 11);
    }

    [Fact]
    public void TwoProtectionPickupsThreeSecondsApartMakeOneWindowOfTwentySeconds()
    {
        using RunnerRig rig = new RunnerRig().Running();
        AudioFixtures.ForgetPlayerData();
        MusicPlayer music = AudioFixtures.CreatePlayer(rig.Test);
        rig.Frames();
        music.Play(RunnerRig.Clip(CharacterColliderNames.MainLoop, 1f), true, 1f, 0f);
        AudioSource mainLoop = music.Node.Find(CharacterColliderNames.MainLoop)!.SceneObject.GetComponent<AudioSource>()!;

        PlaceItem(rig, Group.GodProtection, InterfaceIndex.Item4);
        rig.Frames();
        // Taken after the frame that made the first pickup, so elapsed times below count from the
        // start of the window.
        float start = rig.World.Clock.Time;
        Assert.True(rig.Runner.invincible);
        Assert.NotNull(rig.Character.ActiveParticle);
        SceneObject voice = music.Node.Find("invincible_loop")!.SceneObject;

        float Elapsed() => rig.World.Clock.Time - start;
        // Checks pitch and invincibility after every single frame, so a gap of one step anywhere
        // in the window, also around the second pickup, fails the test. It may overshoot its
        // target by up to one step.
        void Until(float t)
        {
            while (Elapsed() < t)
            {
                rig.Frames();
                Assert.Equal(1.2f, mainLoop.pitch);
                Assert.True(rig.Runner.invincible);
            }
        }

        Until(3f);
        PlaceItem(rig, Group.GodProtection, InterfaceIndex.Item4);
        rig.Frames();
        // The end is counted from the start of the window: the second pickup lengthens what is
        // already running instead of starting a new count at 3 seconds.
        Assert.Equal(20f, rig.Body.InvincibleUntil);
        // The second pickup must keep using the voice that already plays; a second one would
        // double the sound.
        Assert.Single(music.Node.Children, c => c.Name == "invincible_loop");
        // These two stops bracket the start of the fade: full volume 0.3 at 18.9 s, and already
        // lower but still audible at 19.2 s, within the window's last second.
        Until(18.9f);
        Assert.Equal(0.3f, voice.GetComponent<AudioSource>()!.volume, 3);
        Until(19.2f);
        Assert.False(voice.IsDestroyed);
        Assert.InRange(voice.GetComponent<AudioSource>()!.volume, 0.01f, 0.29f);
        Until(19.9f);
        // Steps from about 19.9 s to about 20.1 s, across the end of the window at 20.
        rig.Seconds(0.2f);

        Assert.False(rig.Runner.invincible);
        Assert.Equal(1f, mainLoop.pitch);
        Assert.True(voice.IsDestroyed);
        Assert.Null(rig.Character.ActiveParticle);
        Assert.Equal(2, rig.Runner.Item4Count);
    }

    [Fact]
    public void ARunEndingDuringInvincibilityEndsItAtOnceAndTheNextRunStartsPlain()
    {
        using RunnerRig rig = new RunnerRig().Running();
        AudioFixtures.ForgetPlayerData();
        MusicPlayer music = AudioFixtures.CreatePlayer(rig.Test);
        rig.Frames();
        music.Play(RunnerRig.Clip(CharacterColliderNames.MainLoop, 1f), true, 1f, 0f);
        AudioSource mainLoop = music.Node.Find(CharacterColliderNames.MainLoop)!.SceneObject.GetComponent<AudioSource>()!;
        PlaceItem(rig, Group.GodProtection, InterfaceIndex.Item4);
        rig.Frames();
        rig.Seconds(4f);
        SceneObject voice = music.Node.Find("invincible_loop")!.SceneObject;

        rig.Track.End();

        // No frame has run since End, so End itself must undo the protection. The voice may still
        // be waiting for its destruction, which is why a pending one is accepted.
        Assert.False(rig.Runner.invincible);
        Assert.Equal(1f, mainLoop.pitch);
        Assert.True(voice.IsDestroyed || voice.IsDestroyPending);
        Assert.Null(rig.Character.ActiveParticle);

        rig.Track.Begin();
        // Runs long enough for a timer or glow left over from the first run to show up in the
        // second.
        rig.Seconds(12f);
        Assert.False(rig.Runner.invincible);
        Assert.Equal(0f, rig.Body.InvincibleUntil);
        // OfType drops the children that have no CharacterRenderer, for which GetComponent gives
        // null.
        foreach (CharacterRenderer part in rig.Character.SceneObject.Node.Children.Select(c => c.SceneObject.GetComponent<CharacterRenderer>()).OfType<CharacterRenderer>())
        {
            Assert.Equal(0f, part.GlowMaterial!.GetFloat(CharacterRenderer.FresnelPowerProperty));
        }
    }

    [Fact]
    public void A_run_ending_in_the_protections_last_second_silences_its_sound_and_the_next_pickup_has_its_own()
    {
        using RunnerRig rig = new RunnerRig().Running();
        AudioFixtures.ForgetPlayerData();
        MusicPlayer music = AudioFixtures.CreatePlayer(rig.Test);
        rig.Frames();
        PlaceItem(rig, Group.GodProtection, InterfaceIndex.Item4);
        rig.Frames();
        // Into the last second, where the sound fades out.
        rig.Seconds(rig.Runner.invincibilityTime - 0.5f);
        Assert.True(rig.Runner.invincible);
        SceneObject voice = music.Node.Find("invincible_loop")!.SceneObject;
        Assert.InRange(voice.GetComponent<AudioSource>()!.volume, 0.01f, 0.29f);

        rig.Track.End();
        // Silenced with the run, not a second later.
        Assert.True(voice.IsDestroyPending || voice.IsDestroyed);
        // Gives the pending destruction time to finish and shows that nothing starts the sound
        // again after the run.
        rig.Seconds(3f);
        Assert.True(voice.IsDestroyed);
        Assert.DoesNotContain(music.Node.Children, c => c.Name == "invincible_loop");

        rig.Running();
        PlaceItem(rig, Group.GodProtection, InterfaceIndex.Item4);
        rig.Frames();
        // Long enough for the fade-in to be over, so the volume can be compared with the full 0.3.
        rig.Seconds(1.5f);
        SceneObject next = Assert.Single(music.Node.Children, c => c.Name == "invincible_loop").SceneObject;
        // Voices come from a pool, so the object may be the one removed above: what counts is that
        // it was removed with the run and plays again from a fresh fade-in.
        Assert.False(next.IsDestroyed || next.IsDestroyPending);
        Assert.Equal(0.3f, next.GetComponent<AudioSource>()!.volume, 3);
        Assert.True(next.GetComponent<AudioSource>()!.IsPlaying);
    }

    /// <summary>
    /// Puts an obstacle half a unit ahead of where the body is now, so call it right before
    /// stepping frames. The segment is needed when the test expects a safe lane to be chosen from
    /// it.
    /// </summary>
    internal static Obstacle PlaceObstacle(RunnerRig rig, bool resetPosition = false, TrackSegment? segment = null)
    {
        var obj = new SceneObject("Obstacle") { Layer = 9 };
        obj.AddComponent<TriggerVolume>().center = new Vector3(0, 0.5f, 0);
        var obstacle = obj.AddComponent<AllLaneObstacle>();
        obstacle.resetPosition = resetPosition;
        obstacle.segment = segment;
        obj.Node.Position = rig.Body.Node.Position + new Vector3(0, 0, 0.5f);
        // Added last, so the obstacle enters the world with its position, segment and reset flag
        // already set.
        rig.World.Add(obj);
        return obstacle;
    }

    /// <summary>
    /// Puts an item half a unit ahead of the body; the group selects the effect and the field the
    /// counter that goes up.
    /// </summary>
    internal static Collectible PlaceItem(RunnerRig rig, Group group, InterfaceIndex field, SceneObject? particle = null)
    {
        var obj = new SceneObject("Item") { Layer = 10 };
        obj.AddComponent<TriggerVolume>().center = new Vector3(0, 1f, 0);
        var item = obj.AddComponent<Collectible>();
        item.group = group;
        item.field = field;
        item.sound = RunnerRig.Clip("pickup");
        // Only the protection item gets a lasting sound. Its clip name is what the tests look up
        // among the music player's children, so the two must change together.
        item.activeSound = group == Group.GodProtection ? RunnerRig.Clip("invincible_loop", 1f) : null;
        item.particle = particle;
        obj.Node.Position = rig.Body.Node.Position + new Vector3(0, 0, 0.5f);
        rig.World.Add(obj);
        return item;
    }
}

internal static class CharacterColliderNames
{
    /// <summary>
    /// Refers to the collider's own constant, so the tests keep finding the main loop's voice if
    /// its name changes.
    /// </summary>
    public const string MainLoop = Game.Runner.CharacterCollider.MainLoopVoice;
}
