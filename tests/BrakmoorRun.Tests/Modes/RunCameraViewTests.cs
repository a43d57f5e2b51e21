using System.Numerics;
using BrakmoorRun.Content.Characters;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Modes;

/// <summary>
/// What the run's camera shows when it is not behind a running runner: the intro looking back over
/// the start, the fallen runner after the last life, and the selection screens' views, at every
/// window shape from a tall phone to a wide monitor.
/// </summary>
public class RunCameraViewTests
{
    public static IEnumerable<object[]> WindowsAndRuns =>
        RunFramingTests.Windows.SelectMany(w => RunSceneFixture.RunStateNames.Select(run => new object[] { w[0], w[1], run }));

    public static IEnumerable<object[]> WindowsAndFalls =>
        RunFramingTests.Windows.SelectMany(w => new[] { new object[] { w[0], w[1], false }, new object[] { w[0], w[1], true } });

    /// <summary>
    /// Through the intro, the ground seen in the middle of the lower half of the window, as far as
    /// the land behind the start reaches, is the run's own land: the camera that turns to look back
    /// from in front of the runner sees road, fields and trees, not a bare plain that the track only
    /// covers once the camera has swung round.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowsAndRuns))]
    public void TheIntroLooksOverTheRunsOwnLand(int width, int height, string runState)
    {
        using var f = new RunSceneFixture(runState: runState);
        ((TouchInput)f.T.World.Input).SetScreenSize(width, height);
        float aspect = (float)width / height;
        var land = new List<(Vector3 Min, Vector3 Max)>();
        int frames = 0;
        while (!f.Track.IsMoving)
        {
            Assert.True(frames < 60 * 30, "The run never set off.");
            f.T.Step(10);
            frames += 10;
            Camera camera = f.T.World.Rendering.MainCamera!;
            LandUnder(f.Track.Node, land);
            for (float u = 0.35f; u <= 0.651f; u += 0.05f)
            {
                for (float v = 0.02f; v <= 0.45f; v += 0.05f)
                {
                    if (GroundSeen(camera, aspect, u, v) is Vector3 ground && Vector3.Distance(ground, camera.Node.Position) < k_LandSeen)
                    {
                        Assert.True(land.Any(b => ground.X >= b.Min.X && ground.X <= b.Max.X && ground.Z >= b.Min.Z && ground.Z <= b.Max.Z),
                            "At " + width + "x" + height + ", " + frames + " frames into the intro, the view at (" + u + ", " + v + ") meets bare ground at " + ground + ".");
                    }
                }
            }
        }
    }

    /// <summary>
    /// After the last life the camera looks down on the runner lying in the road, whole on screen,
    /// from above whatever stands in the lanes behind it: the run stops with items and obstacles the
    /// runner has just passed between the camera and the body, and a camera level with them filled
    /// the screen with a coin. A runner who fell in the air comes down to the ground.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowsAndFalls))]
    public void TheLastFallIsSeenFromAboveTheLanes(int width, int height, bool inTheAir)
    {
        using var f = new RunSceneFixture();
        ((TouchInput)f.T.World.Input).SetScreenSize(width, height);
        f.T.StepUntil(() => f.Track.IsMoving, 60 * 30);
        f.T.Step(30);
        f.Runner.ChangeLane(1);
        f.T.Step(20);
        if (inTheAir)
        {
            f.Runner.Jump();
            f.T.Step(12);
        }
        f.Runner.CurrentLife = 0;
        f.T.Step(60 * 3);

        Camera camera = f.T.World.Rendering.MainCamera!;
        Vector3 eye = camera.Node.Position;
        SceneNode root = f.Runner.Node;
        // Items hang at chest height in the lanes; obstacles reach about as high.
        for (int lane = 0; lane < 3; lane++)
        {
            for (float back = 0f; back <= 8f; back += 0.25f)
            {
                for (float up = 0f; up <= 1.8f; up += 0.3f)
                {
                    Vector3 spot = root.Position + root.Right * ((lane - 1) * f.Track.laneOffset) - root.Forward * back + Vector3.UnitY * up;
                    Assert.True(Vector3.Distance(spot, eye) >= k_ClearOfTheLanes,
                        "At " + width + "x" + height + " the camera at " + eye + " is " + Vector3.Distance(spot, eye) + " from lane " + lane + ", " + back + " behind the runner, " + up + " up.");
                }
            }
        }
        float aspect = (float)width / height;
        SceneNode model = f.Runner.character!.Node;
        foreach (string part in new[] { RigNodes.Head, RigNodes.Hips, RigNodes.LowerLegLeft, RigNodes.LowerLegRight, RigNodes.LowerArmLeft, RigNodes.LowerArmRight })
        {
            Vector3 at = Descendant(model, part).Position;
            Vector3 v = camera.WorldToViewport(at, aspect);
            Assert.True(v.Z > 3f && v.X > 0.05f && v.X < 0.95f && v.Y > 0.05f && v.Y < 0.95f,
                "At " + width + "x" + height + " the fallen runner's " + part + " is at " + v + " in the view.");
        }
        Assert.Equal(0f, f.Runner.characterCollider!.Node.LocalPosition.Y);
    }

    public static IEnumerable<object[]> RunsAndLanes =>
        new[] { (GameState.StateName, "Default"), (GameVeskTravelState.StateName, "Stage2") }
            .SelectMany(run => new[] { 0, 1, 2 }.Select(lane => new object[] { run.Item1, run.Item2, lane }));

    /// <summary>
    /// The win's camera swings round to the runner's face just past the finish arch: on the way no
    /// piece of scenery fills a third of the window, whatever the lane and the window's shape (the
    /// swing passed beside an arch post, which filled a wide window's side).
    /// </summary>
    [Theory]
    [MemberData(nameof(RunsAndLanes))]
    public void TheWinsSwingPassesClearOfTheScenery(string runState, string stage, int lane)
    {
        using var f = new RunSceneFixture(runState: runState, maxSegments: 2, stage: stage);
        f.T.StepUntil(() => f.Track.IsMoving, 60 * 30);
        // Lives kept up: the run must reach the line in the lane asked for.
        f.T.StepUntil(() =>
        {
            f.Runner.CurrentLife = 3;
            f.Runner.SetCurrentLane(lane);
            return f.Runner.isVictory;
        }, 60 * 300);
        Assert.Equal((lane - 1) * f.Track.laneOffset, f.Runner.characterCollider!.Node.LocalPosition.X, 1);

        var worst = new Dictionary<string, (float Cover, string Piece, int Frame)>();
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            f.T.Step();
            Camera camera = f.T.World.Rendering.MainCamera!;
            var boxes = new List<(string Name, OrientedBox Box)>();
            var colliders = new List<BoxCollider>();
            f.Track.SceneObject.GetComponentsInChildren(colliders);
            foreach (BoxCollider c in colliders)
            {
                if (c.GetComponent<MeshRenderer>() is { IsDrawn: true })
                {
                    boxes.Add((c.SceneObject.Name, c.WorldBox));
                }
            }
            foreach (object[] w in RunFramingTests.Windows)
            {
                string window = w[0] + "x" + w[1];
                (float cover, string piece) = LargestCover(camera, (float)(int)w[0] / (int)w[1], boxes);
                if (!worst.TryGetValue(window, out var was) || cover > was.Cover)
                {
                    worst[window] = (cover, piece, frame);
                }
            }
        }
        foreach ((string window, (float cover, string piece, int frame)) in worst)
        {
            Assert.True(cover < 1f / 3f, "At " + window + " in lane " + lane + ", " + frame + " frames into the win, " + piece + " fills " + cover.ToString("P0") + " of the window.");
        }
    }

    /// <summary>The largest share of the view one box covers nearest, sampled on an even grid of rays.</summary>
    private static (float Cover, string Piece) LargestCover(Camera camera, float aspect, List<(string Name, OrientedBox Box)> boxes)
    {
        const int k_Grid = 48;
        float halfTan = MathF.Tan(camera.VerticalFieldOfView(aspect) * MathF.PI / 360f);
        SceneNode n = camera.Node;
        var counts = new int[boxes.Count];
        for (int i = 0; i < k_Grid; i++)
        {
            for (int j = 0; j < k_Grid; j++)
            {
                float u = (i + 0.5f) / k_Grid, v = (j + 0.5f) / k_Grid;
                Vector3 ray = Vector3.Normalize(n.Forward + n.Right * ((2f * u - 1f) * halfTan * aspect) + n.Up * ((2f * v - 1f) * halfTan));
                int nearest = -1;
                float best = camera.farClip;
                for (int b = 0; b < boxes.Count; b++)
                {
                    if (boxes[b].Box.Raycast(n.Position + ray * camera.nearClip, ray, best, out float d, out _) && d < best)
                    {
                        best = d;
                        nearest = b;
                    }
                }
                if (nearest >= 0)
                {
                    counts[nearest]++;
                }
            }
        }
        int top = 0;
        for (int b = 1; b < counts.Length; b++)
        {
            top = counts[b] > counts[top] ? b : top;
        }
        return counts.Length == 0 ? (0f, "nothing") : ((float)counts[top] / (k_Grid * k_Grid), boxes[top].Name);
    }

    /// <summary>
    /// The selection screens show their runners standing on the far ground, which reaches the
    /// horizon at every window shape: a floor of their own ended inside a wide window's view.
    /// </summary>
    [Theory]
    [InlineData(CharState.StateName, false)]
    [InlineData(CharTravelState.StateName, true)]
    public void SelectionScreensStandOnTheFarGround(string screen, bool travel)
    {
        using var f = new RunSceneFixture();
        f.Manager.SwitchState(screen);
        f.T.Step(5);

        RenderSettings look = f.T.World.Rendering.Settings;
        Assert.NotNull(look.GroundColor);
        Director director = Director.instance!;
        Vector3 spot = (travel ? director.camCharTravel : director.camCharRun)!.lookAt!.Position;
        foreach (SceneObject stage in new[] { f.T.World.Find("CharRunDisplays")!, f.T.World.Find("CharTravelDisplays")! })
        {
            var renderers = new List<MeshRenderer>();
            stage.GetComponentsInChildren(renderers);
            foreach (MeshRenderer r in renderers.Where(r => r.IsDrawn && r.GetComponentInParent<Animator>() == null))
            {
                (Vector3 min, _) = WorldBounds(r);
                Assert.True(MathF.Abs(min.Y - look.GroundHeight) < 0.05f, screen + ": " + r.SceneObject.Name + " stands at " + min.Y + ", the far ground at " + look.GroundHeight + ".");
            }
        }
        Assert.InRange(spot.Y - look.GroundHeight, 0.5f, 1.5f);
    }

    // How far along the ground the intro's view must find the run's land: the flat part of the land
    // behind the start, seen from the camera in front of the runner.
    private const float k_LandSeen = 55f;

    private const float k_ClearOfTheLanes = 2.5f;

    /// <summary>Where the view's ray through (u, v) meets the plane y = 0, if it goes down.</summary>
    private static Vector3? GroundSeen(Camera camera, float aspect, float u, float v)
    {
        float halfTan = MathF.Tan(camera.VerticalFieldOfView(aspect) * MathF.PI / 360f);
        SceneNode n = camera.Node;
        Vector3 ray = n.Forward + n.Right * ((2f * u - 1f) * halfTan * aspect) + n.Up * ((2f * v - 1f) * halfTan);
        if (ray.Y >= -1e-4f)
        {
            return null;
        }
        return n.Position + ray * (-n.Position.Y / ray.Y);
    }

    /// <summary>The world bounds of every drawn mesh under the track that reaches down to the ground (the far backdrop aside).</summary>
    private static void LandUnder(SceneNode track, List<(Vector3 Min, Vector3 Max)> land)
    {
        land.Clear();
        var renderers = new List<MeshRenderer>();
        track.SceneObject.GetComponentsInChildren(renderers);
        foreach (MeshRenderer r in renderers)
        {
            if (r.IsDrawn && r.GetComponent<BackdropFollow>() == null)
            {
                (Vector3 min, Vector3 max) = WorldBounds(r);
                if (min.Y <= 0.05f && max.Y >= -0.05f)
                {
                    land.Add((min, max));
                }
            }
        }
    }

    private static SceneNode Descendant(SceneNode node, string name) =>
        Search(node, name) ?? throw new Xunit.Sdk.XunitException("No " + name + " under " + node.SceneObject.Name);

    private static SceneNode? Search(SceneNode node, string name)
    {
        foreach (SceneNode child in node.Children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
            if (Search(child, name) is SceneNode found)
            {
                return found;
            }
        }
        return null;
    }

    private static (Vector3 Min, Vector3 Max) WorldBounds(MeshRenderer r)
    {
        Matrix4x4 m = r.Node.LocalToWorld;
        Vector3 b0 = r.mesh!.BoundsMin, b1 = r.mesh.BoundsMax;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            var local = new Vector3((c & 1) == 0 ? b0.X : b1.X, (c & 2) == 0 ? b0.Y : b1.Y, (c & 4) == 0 ? b0.Z : b1.Z);
            Vector3 w = Vector3.Transform(local, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}
