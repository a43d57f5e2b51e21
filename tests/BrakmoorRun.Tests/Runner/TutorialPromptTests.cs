/*
 * Checks a prompt overlay that rescales game time while the runner is inside a tutorial volume:
 * which prompt shows, how the scale follows the distance to the obstacle, and what closes it. Each
 * test starts a running rig, has AddOverlay give the world a game manager whose single state holds
 * the overlay, then has PlaceTutorial put a volume ahead of the runner. Stepping the rig carries
 * the runner in, and the overlay's ActiveSelf flag shows that the prompt is open. The scale lives
 * on the rig's clock, so closing a prompt must also put it back to 1.
 */
using System.Numerics;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Runner;

/// <summary>The tutorial overlay: how it slows the game by distance, and what closes it.</summary>
public class TutorialPromptTests
{
    [Fact]
    public void TheTimeScaleIsTheDistanceToTheObstacleOverFifteen()
    {
        using RunnerRig rig = new RunnerRig().Running();
        Tutorial overlay = AddOverlay(rig);
        TutorialObstacle obstacle = PlaceTutorial(rig, MovementType.Jump, withObstacle: true);

        float Distance() => Vector3.Distance(rig.Body.Node.Position, obstacle.Node.Position);
        rig.Test.StepUntil(() => overlay.SceneObject.ActiveSelf, 2000, RunnerRig.Step);
        Assert.Equal("TutorialUp", overlay.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).State?.Name);
        // The prompt opens about 30 units before the obstacle, so the scale starts near 30 / 15 =
        // 2 and the game runs faster than normal until 15 units remain.
        Assert.InRange(rig.World.Clock.TimeScale, 1.97f, 2.01f);

        foreach (float at in new[] { 15f, 3f })
        {
            rig.Test.StepUntil(() => Distance() <= at, 5000, RunnerRig.Step);
            // The step that ends the wait lands at the distance or a little inside it, so the
            // range leaves more room below than above: 0.02 of scale is 0.3 units. At 15 units the
            // scale is about 1, at 3 units about 0.2.
            Assert.InRange(rig.World.Clock.TimeScale, at / 15f - 0.02f, at / 15f + 0.001f);
            // The animator's speed is the inverse of the scale, for instance 5 at a scale of 0.2,
            // so the product of the two stays 1.
            Assert.Equal(1f / rig.World.Clock.TimeScale, overlay.GetComponent<Animator>()!.speed, 3);
        }
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter. Inside this class the name
    /// hides the System.Action delegate.
    /// </summary>
    public enum Action
    {
        Jump,
        Slide,
        LaneChange,
    }

    [Theory]
    [InlineData(MovementType.Jump, Action.Jump, true)]
    [InlineData(MovementType.Jump, Action.Slide, false)]
    [InlineData(MovementType.Jump, Action.LaneChange, false)]
    [InlineData(MovementType.Roll, Action.Slide, true)]
    [InlineData(MovementType.Roll, Action.Jump, false)]
    public void APromptClosesWhenTheMoveItAsksForStarts(MovementType movement, Action action, bool closes)
    {
        using RunnerRig rig = new RunnerRig().Running();
        Tutorial overlay = AddOverlay(rig);
        PlaceTutorial(rig, movement, withObstacle: true);
        rig.Test.StepUntil(() => overlay.SceneObject.ActiveSelf, 2000, RunnerRig.Step);
        rig.Frames(5);

        switch (action)
        {
            case Action.Jump:
                rig.Runner.Jump();
                break;
            case Action.Slide:
                rig.Runner.Slide();
                break;
            default:
                rig.Runner.ChangeLane(1);
                break;
        }
        rig.Frames();

        Assert.Equal(!closes, overlay.SceneObject.ActiveSelf);
        // This comparison needs an open prompt to have a scale other than 1, which holds unless
        // the runner is exactly 15 units away. Acting a few frames after entry keeps it clear of
        // that point.
        Assert.Equal(closes, rig.World.Clock.TimeScale == 1f);
    }

    public enum Closing
    {
        HittingTheObstacle,
        LeavingTheVolume,
        ANewRun,
    }

    [Theory]
    [InlineData(Closing.HittingTheObstacle)]
    [InlineData(Closing.LeavingTheVolume)]
    [InlineData(Closing.ANewRun)]
    public void APromptClosesAndTheGameRunsAtNormalSpeedAgain(Closing closing)
    {
        using RunnerRig rig = new RunnerRig().Running();
        Tutorial overlay = AddOverlay(rig);
        // Only the collision case gets a wall. In the other two nothing stands in the way, so the
        // runner keeps its three lives.
        PlaceTutorial(rig, MovementType.Left, withObstacle: closing == Closing.HittingTheObstacle);
        rig.Test.StepUntil(() => overlay.SceneObject.ActiveSelf, 2000, RunnerRig.Step);
        rig.Frames(5);
        // Without this check the final assertion could pass on a scale that had never changed.
        Assert.NotEqual(1f, rig.World.Clock.TimeScale);

        switch (closing)
        {
            case Closing.HittingTheObstacle:
                rig.Test.StepUntil(() => rig.Runner.CurrentLife < 3, 5000, RunnerRig.Step);
                break;
            case Closing.LeavingTheVolume:
                rig.Test.StepUntil(() => !overlay.SceneObject.ActiveSelf, 5000, RunnerRig.Step);
                break;
            default:
                // No frame is stepped after these two calls, so the prompt has to close within End
                // or Begin themselves.
                rig.Track.End();
                rig.Track.Begin();
                break;
        }

        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.Equal(closing == Closing.HittingTheObstacle ? 2 : 3, rig.Runner.CurrentLife);
    }

    /// <summary>A game manager whose one state's object carries the overlay as its "Tutorial" child.</summary>
    internal static Tutorial AddOverlay(RunnerRig rig)
    {
        var stateObject = new SceneObject("RunState");
        var state = stateObject.AddComponent<StandInRunState>();
        var overlayObject = new SceneObject("Tutorial");
        overlayObject.Node.SetParent(stateObject.Node, false);
        // The overlay starts inactive, so a later ActiveSelf of true can only mean that a prompt
        // opened it.
        overlayObject.SetActive(false);
        var prompts = new AnimatorController("TutorialPrompts");
        AnimatorControllerLayer layer = prompts.AddLayer("Base Layer");
        layer.DefaultState = layer.AddState("Hidden", null);
        foreach (string name in new[] { "TutorialLeft", "TutorialRight", "TutorialUp", "TutorialDown" })
        {
            layer.AddState(name, null);
        }
        overlayObject.AddComponent<Animator>().controller = prompts;
        var overlay = overlayObject.AddComponent<Tutorial>();

        var managerObject = new SceneObject("GameManager");
        // The states array is filled before the manager joins the world, so the manager never runs
        // there without its state.
        managerObject.AddComponent<GameManager>().states = new AState[] { state };
        rig.World.Add(stateObject);
        rig.World.Add(managerObject);
        return overlay;
    }

    /// <summary>A tutorial volume over the road ahead, entered 30 units before its node (where the obstacle stands).</summary>
    internal static TutorialObstacle PlaceTutorial(RunnerRig rig, MovementType movement, bool withObstacle)
    {
        var root = new SceneObject("Tutorial" + movement) { Layer = 12 };
        TriggerVolume volume = root.AddComponent<TriggerVolume>();
        volume.size = new Vector3(6f, 3f, 28.7f);
        // Along Z the box reaches from -15.35 - 14.35 = -29.7 to -1 relative to the node, so it
        // ends one unit short of the obstacle's position.
        volume.center = new Vector3(0f, 1.5f, -15.35f);
        var tutorial = root.AddComponent<TutorialObstacle>();
        tutorial.movement = movement;
        if (withObstacle)
        {
            var wall = new SceneObject("Wall") { Layer = 9 };
            wall.Node.SetParent(root.Node, false);
            wall.AddComponent<TriggerVolume>().size = new Vector3(6f, 3f, 0.4f);
            wall.AddComponent<AllLaneObstacle>();
        }
        // The node goes 32.6 units ahead of where the body is now, which puts the near edge of the
        // volume 2.9 units ahead. The runner therefore starts outside and has to run in.
        root.Node.Position = new Vector3(0f, 0f, rig.Body.Node.Position.Z + 0.3f + 30.3f + 2f);
        rig.World.Add(root);
        return tutorial;
    }

    /// <summary>
    /// Gives the manager a state it can enter, tick and leave with no side effects, so what the
    /// tests observe comes from the rig and the overlay.
    /// </summary>
    private sealed class StandInRunState : AState
    {
        public override void Enter(AState? from)
        {
        }

        public override void Exit(AState to)
        {
        }

        public override void Tick()
        {
        }

        public override string GetName() => "Game";
    }
}
