/*
 * Covers two parts of a run's presentation: the camera check that stops drawing scenery standing
 * before the runner, and the animator hooks that start the countdown, set the track moving or pick
 * an idle variant. The camera tests place a camera, a runner body and an object by hand and let
 * one world step do the check. The hook tests call `OnStateEnter` or `OnStateExit` directly,
 * without playing an animation, and read the effect from the track, countdown, log or animator.
 */
using System.Numerics;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Runner;

/// <summary>The camera's obstruction check, and the animation hooks that pace a run.</summary>
public class CameraAndHookTests
{
    /// <summary>
    /// The wall is 0.2 deep, so at 4.4 its near face is at 4.3, inside the limit, and at 5 it is at
    /// 4.9, beyond it. In the last row the wall at 3 stands behind the runner at 2 and blocks
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(3f, 8f, true)]
    [InlineData(4.4f, 8f, true)]
    [InlineData(5f, 8f, false)]
    [InlineData(3f, 2f, false)]
    public void SceneryBetweenCameraAndRunnerIsHiddenOnlyWithinFourAndAHalfUnits(float wallAt, float runnerAt, bool hidden)
    {
        using var t = new TestWorld();
        var camera = t.Create<CameraRaycastCheck>("Camera");
        var runner = t.World.CreateObject("Body");
        runner.AddComponent<TriggerVolume>().size = new Vector3(0.8f, 1.6f, 0.6f);
        runner.AddComponent<CharacterCollider>();
        runner.Node.Position = new Vector3(0, 0, runnerAt);
        camera.target = runner.Node;
        SceneObject wall = t.World.CreateObject("Wall");
        wall.Node.Position = new Vector3(0, 0, wallAt);
        wall.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 0.2f);
        MeshRenderer renderer = wall.AddComponent<MeshRenderer>();

        t.Step();
        // Once found, a piece stays hidden after it has left the line of sight.
        wall.Node.Position += new Vector3(10f, 0, 0);
        t.Step();

        // `ShadowsOnly` takes the piece out of view but keeps its shadow on the ground.
        Assert.Equal(hidden ? ShadowCastingMode.ShadowsOnly : ShadowCastingMode.On, renderer.shadowCastingMode);
        Assert.Equal(hidden ? wall.Node : null, camera.Obstruction);
    }

    [Fact]
    public void TriggerVolumesBetweenCameraAndRunnerDoNotBlockTheView()
    {
        using var t = new TestWorld();
        var camera = t.Create<CameraRaycastCheck>("Camera");
        SceneObject runner = t.World.CreateObject("Body");
        runner.AddComponent<TriggerVolume>().size = new Vector3(0.8f, 1.6f, 0.6f);
        runner.AddComponent<CharacterCollider>();
        runner.Node.Position = new Vector3(0, 0, 8f);
        camera.target = runner.Node;
        // A gate's opening zone and an item: zones the runner passes through, drawn things on them.
        foreach ((string name, int layer) in new[] { ("GateZone", 0), ("Coin", CharacterCollider.k_CollectiblesLayer) })
        {
            SceneObject zone = t.World.CreateObject(name);
            zone.Layer = layer;
            zone.Node.Position = new Vector3(0, 0, 3f);
            zone.AddComponent<TriggerVolume>().size = new Vector3(3f, 3f, 1f);
            zone.AddComponent<MeshRenderer>();
        }

        t.Step();

        Assert.Null(camera.Obstruction);
        Assert.All(new[] { "GateZone", "Coin" }, n => Assert.Equal(ShadowCastingMode.On, t.World.Find(n)!.GetComponent<MeshRenderer>()!.shadowCastingMode));
    }

    [Fact]
    public void TheMeadowFenceBetweenCameraAndRunnerStopsBeingDrawnWhileTheTreesBesideItStay()
    {
        using var t = new TestWorld();
        ThemeCatalog.Register();
        ThemeData theme = AssetCatalog.Load<ThemeData>(ThemeCatalog.PathOf("Default"))!;
        SceneObject fenceSide = theme.zones[0].startingSegment!.sides.First(s => s.Name == "MeadowFence");
        SceneObject side = t.World.Clone(fenceSide, Vector3.Zero, Quaternion.Identity);
        var camera = t.Create<CameraRaycastCheck>("Camera");
        // Seen from outside the fence (a camera swinging round the runner), looking in at the left lane.
        camera.Node.Position = new Vector3(-5.5f, 1.8f, 12f);
        SceneObject runner = t.World.CreateObject("Body");
        runner.AddComponent<TriggerVolume>().size = new Vector3(0.7f, 1.8f, 0.6f);
        runner.AddComponent<CharacterCollider>();
        runner.Node.Position = new Vector3(-1.5f, 0f, 12.5f);
        camera.target = runner.Node;

        t.Step();

        SceneNode fence = side.Node.Find("Fence")!;
        Assert.Equal(fence, camera.Obstruction);
        Assert.Equal(ShadowCastingMode.ShadowsOnly, fence.SceneObject.GetComponent<MeshRenderer>()!.shadowCastingMode);
        var drawn = new List<MeshRenderer>();
        side.GetComponentsInChildren(drawn);
        // Only the renderer on the fence node may change; the side's other pieces, and the
        // renderer on its root, have to stay drawn.
        Assert.Contains(drawn, r => r.SceneObject != fence.SceneObject && r.IsDrawn);
        Assert.True(side.GetComponent<MeshRenderer>()!.IsDrawn);
    }

    [Fact]
    public void TheCountdownHookStartsTheActiveRunsCountdownAndOtherwiseLogsAnError()
    {
        using var t = new TestWorld();
        Animator animator = t.Create<Animator>("Runner");
        var hook = new StartCountdown();

        // No run object exists yet, so the hook finds no game state to act on and logs the error.
        hook.OnStateExit(animator, default, 0);
        Assert.True(t.Logs.Contains(LogLevel.Error, "You are possibly running an animation in a non defined GameState like object"));

        SceneObject countdownObject = t.World.CreateObject("Countdown");
        var countdown = countdownObject.AddComponent<Countdown>();
        // The countdown object starts inactive, so finding it active afterwards proves that the
        // hook switched it on.
        countdownObject.SetActive(false);
        var state = t.Create<GameState>(StartCountdown.PlainRunObject);
        state.countdown = countdown;
        // Counts log lines of every level, the first error included; the second call must not add
        // any.
        int errors = t.Logs.Lines.Count;

        hook.OnStateExit(animator, default, 0);

        Assert.True(countdownObject.ActiveSelf);
        Assert.Equal(3f, countdown.Value);
        Assert.Equal(errors, t.Logs.Lines.Count);
    }

    [Fact]
    public void TheRestartHookStartsAStandingTrackAtMinimumSpeedAndLeavesAMovingOneAlone()
    {
        using var t = new TestWorld();
        var track = t.Create<TrackManager>("TrackManager");
        var hook = new RestartRunning();
        // A speed other than the minimum shows that the hook resets it, rather than just finding
        // it right.
        track.Speed = 17f;

        hook.OnStateEnter(t.Create<Animator>("Runner"), default, 0);
        Assert.True(track.IsMoving);
        Assert.Equal(track.minSpeed, track.Speed);

        // The track is moving by now, so a second call must keep 21 and not drop the runner back
        // to minimum speed.
        track.Speed = 21f;
        hook.OnStateEnter(t.Create<Animator>("Other"), default, 0);
        Assert.Equal(21f, track.Speed);
    }

    /// <summary>
    /// Either sign of a finished run is enough by itself: a victory with lives left, or no lives
    /// without a victory.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void TheRestartHookLeavesTheTrackOfAFinishedRunStanding(bool victory, int lives)
    {
        using var t = new TestWorld();
        var track = t.Create<TrackManager>("TrackManager");
        CharacterInputController runner = t.Create<CharacterInputController>("Runner");
        track.characterController = runner;
        runner.isVictory = victory;
        runner.CurrentLife = lives;

        new RestartRunning().OnStateEnter(t.Create<Animator>("Body"), default, 0);

        Assert.False(track.IsMoving);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(0)]
    public void TheRandomVariantHookDrawsFromZeroToCountMinusOne(int count)
    {
        using var t = new TestWorld();
        var controller = new AnimatorController("Display");
        controller.AddParameter("Variant", AnimatorParameterType.Int);
        controller.AddLayer("Base Layer").AddState("Idle", null);
        Animator animator = t.Create<Animator>("Display");
        animator.controller = controller;
        var hook = new RandomAnimation { parameter = "Variant", count = count };

        var seen = new HashSet<int>();
        // With three variants, the chance that 200 draws miss one of them is negligible, so the
        // set of seen values can be compared exactly.
        for (int i = 0; i < 200; i++)
        {
            hook.OnStateEnter(animator, default, 0);
            seen.Add(animator.GetInteger("Variant"));
        }

        // A count of 0 is treated like 1: the expected range becomes the single value 0, so the
        // hook must neither fail nor draw a negative number.
        Assert.Equal(Enumerable.Range(0, Math.Max(count, 1)), seen.Order());
    }
}
