using System.Numerics;
using BrakmoorRun.Content.PlainRun;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Modes;

/// <summary>
/// The run at every window shape from a tall phone to a wide monitor: the runner stays whole on
/// screen in every lane, and the display's widgets neither cover one another nor the runner.
/// </summary>
public class RunFramingTests
{
    // Window pixels kept clear at each edge, so a limb on the border counts as cut.
    private const float k_Edge = 4f;

    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 },
        { 720, 1280 },
        { 1280, 720 },
        { 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheRunnerInEveryLaneStaysWholeOnScreen(int width, int height)
    {
        using var f = new RunSceneFixture();
        RunView view = StartRunning(f, width, height);

        for (int lane = 0; lane < 3; lane++)
        {
            ScreenRect runner = view.RunnerRect(lane);
            Assert.True(runner.X >= k_Edge && runner.XMax <= width - k_Edge && runner.Y >= k_Edge && runner.YMax <= height - k_Edge,
                "In lane " + lane + " at " + width + "x" + height + " the runner spans " + runner + ".");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheDisplaysWidgetsCoverNeitherEachOtherNorTheRunner(int width, int height)
    {
        using var f = new RunSceneFixture();
        RunView view = StartRunning(f, width, height);
        SceneNode ui = f.State.Node;
        // Everything the display can show at once in a run, the multiplier badge included.
        f.State.multiplierText!.SceneObject.SetActive(true);
        f.State.countdown!.SceneObject.SetActive(true);
        f.State.countdown.Node.LocalScale = Vector3.One;
        ui.Find(GameState.TutorialName)!.SceneObject.SetActive(true);
        SceneNode tip = ui.Find(RunHud.StartTipName)!;
        SceneNode prompt = ui.Find(GameState.TutorialName)!.Find("PromptUp")!;
        f.T.World.Ui.ForceLayout();

        var widgets = new List<(string Name, ScreenRect Rect)>();
        foreach (SceneNode child in f.State.wholeUI!.Node.Children)
        {
            if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<UiRect>() is UiRect rect)
            {
                widgets.Add((child.SceneObject.Name, rect.PixelRect));
            }
        }
        widgets.Add((RunHud.CountdownName, f.State.countdown.GetComponent<UiRect>()!.PixelRect));
        // The tip and the prompts wait off screen; shown, they stand where their holders are.
        widgets.Add((RunHud.StartTipName, tip.SceneObject.GetComponent<UiRect>()!.PixelRect));
        widgets.Add(("TutorialPrompt", Shown(prompt)));

        for (int i = 0; i < widgets.Count; i++)
        {
            ScreenRect a = widgets[i].Rect;
            Assert.True(a.X >= 0 && a.XMax <= width && a.Y >= 0 && a.YMax <= height, widgets[i].Name + " leaves the " + width + "x" + height + " window: " + a);
            for (int j = i + 1; j < widgets.Count; j++)
            {
                Assert.False(a.Overlaps(widgets[j].Rect), widgets[i].Name + " and " + widgets[j].Name + " overlap at " + width + "x" + height + ": " + a + ", " + widgets[j].Rect);
            }
        }
        for (int lane = 0; lane < 3; lane++)
        {
            ScreenRect runner = view.RunnerRect(lane);
            foreach ((string name, ScreenRect rect) in widgets)
            {
                Assert.False(rect.Overlaps(runner), name + " covers the runner in lane " + lane + " at " + width + "x" + height + ": " + rect + ", " + runner);
            }
        }
    }

    /// <summary>Each ending of each run, in every window shape and lane.</summary>
    public static IEnumerable<object[]> EndingsWindowsAndLanes =>
        new[] { (GameState.StateName, "Default", false), (GameState.StateName, "Default", true), (GameVeskTravelState.StateName, "Stage2", false), (GameVeskTravelState.StateName, "Stage2", true) }
            .SelectMany(run => Windows.SelectMany(w => new[] { 0, 1, 2 }.Select(lane => new object[] { run.Item1, run.Item2, run.Item3, w[0], w[1], lane })));

    /// <summary>
    /// The end-of-run popup opens over the runner the camera has framed, lying in the road or
    /// cheering past the line: the panel stands clear of the body in every lane and window shape
    /// (in a tall window it covered the fallen runner, and the cheering one's head).
    /// </summary>
    [Theory]
    [MemberData(nameof(EndingsWindowsAndLanes))]
    public void TheEndOfRunPopupLeavesTheRunnerInSight(string runState, string stage, bool victory, int width, int height, int lane)
    {
        using var f = new RunSceneFixture(runState: runState, maxSegments: victory ? 2 : null, stage: stage);
        RunView view = StartRunning(f, width, height);
        if (victory)
        {
            // Lives kept up: the run must reach the line in the lane asked for.
            f.T.StepUntil(() =>
            {
                f.Runner.CurrentLife = 3;
                f.Runner.SetCurrentLane(lane);
                return f.Runner.isVictory;
            }, 60 * 300);
        }
        else
        {
            f.Runner.SetCurrentLane(lane);
            f.T.Step(30);
            f.Runner.CurrentLife = 0;
        }
        SceneObject popup = victory ? f.Parts.WinPopup! : f.Parts.LosePopup!;
        f.T.StepUntil(() => popup.ActiveSelf, 60 * 10);
        f.T.Step(10);
        f.T.World.Ui.ForceLayout();

        ScreenRect panel = popup.Node.Find("Panel")!.SceneObject.GetComponent<UiRect>()!.PixelRect;
        ScreenRect runner = view.RunnerRect(f.Runner.CurrentLane);
        string where = (victory ? "win" : "lose") + " popup of " + runState + " at " + width + "x" + height + " in lane " + lane;
        Assert.Equal(lane, f.Runner.CurrentLane);
        Assert.True(runner.Y >= 0 && runner.YMax <= height, "Under the " + where + " the runner leaves the window: " + runner);
        Assert.False(panel.Overlaps(runner), "The " + where + " " + panel + " covers the runner " + runner + ".");
    }

    /// <summary>A prompt's place while shown: its holder lies far off screen, and the prompt's clip brings it back.</summary>
    private static ScreenRect Shown(SceneNode prompt)
    {
        ScreenRect away = prompt.SceneObject.GetComponent<UiRect>()!.PixelRect;
        Canvas canvas = prompt.SceneObject.GetComponentInParent<Canvas>()!;
        return away with { Y = away.Y + RunHud.TutorialPromptAway * canvas.Scale };
    }

    private static RunView StartRunning(RunSceneFixture f, int width, int height)
    {
        ((TouchInput)f.T.World.Input).SetScreenSize(width, height);
        // Past the intro and the count: the run camera rests behind the runner.
        f.T.StepUntil(() => f.Track.IsMoving, 60 * 30);
        f.T.Step(30);
        return new RunView(f, width, height);
    }

    private sealed class RunView
    {
        private readonly RunSceneFixture m_F;
        private readonly int m_Width;
        private readonly int m_Height;

        public RunView(RunSceneFixture f, int width, int height)
        {
            m_F = f;
            m_Width = width;
            m_Height = height;
        }

        /// <summary>The runner's model, as if standing in <paramref name="lane"/>, as a window rectangle (y down).</summary>
        public ScreenRect RunnerRect(int lane)
        {
            Camera camera = m_F.T.World.Rendering.MainCamera!;
            SceneNode body = m_F.Runner.characterCollider!.Node;
            Vector3 shift = body.Parent!.Right * ((lane - 1) * m_F.Track.laneOffset - body.LocalPosition.X);
            float aspect = (float)m_Width / m_Height;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            var renderers = new List<MeshRenderer>();
            body.SceneObject.GetComponentsInChildren(renderers);
            foreach (MeshRenderer r in renderers)
            {
                if (r.mesh == null || !r.IsDrawn)
                {
                    continue;
                }
                Matrix4x4 m = r.Node.LocalToWorld;
                for (int c = 0; c < 8; c++)
                {
                    Vector3 b0 = r.mesh.BoundsMin, b1 = r.mesh.BoundsMax;
                    var local = new Vector3((c & 1) == 0 ? b0.X : b1.X, (c & 2) == 0 ? b0.Y : b1.Y, (c & 4) == 0 ? b0.Z : b1.Z);
                    Vector3 v = camera.WorldToViewport(Vector3.Transform(local, m) + shift, aspect);
                    Assert.True(v.Z > camera.nearClip, "The runner is behind the camera.");
                    minX = MathF.Min(minX, v.X * m_Width);
                    maxX = MathF.Max(maxX, v.X * m_Width);
                    minY = MathF.Min(minY, (1f - v.Y) * m_Height);
                    maxY = MathF.Max(maxY, (1f - v.Y) * m_Height);
                }
            }
            Assert.True(minX < maxX, "The runner has no drawn mesh.");
            return new ScreenRect(minX, minY, maxX - minX, maxY - minY);
        }
    }
}
