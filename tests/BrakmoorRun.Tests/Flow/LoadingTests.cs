using System.Numerics;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;
using BrakmoorRun.Tests.Platform;

namespace BrakmoorRun.Tests.Flow;

public sealed class LoadingTests : IDisposable
{
    private readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    /// <summary>
    /// Runs the application for <paramref name="startAfter"/> seconds, then starts the loader; steps
    /// until "Main" replaced the loading scene and returns the real time since start at that frame.
    /// </summary>
    private float TimeOfSwitch(float loadSeconds, float startAfter = 0f)
    {
        m_T.World.Scenes.Register(new TimedScene("Main", loadSeconds));
        if (startAfter > 0f)
        {
            m_T.StepUntil(() => m_T.Clock.RealtimeSinceStartup >= startAfter, 2000);
        }
        m_T.Create<Loading>("Loader");
        m_T.StepUntil(() => m_T.World.Find("MainRoot") != null, 2000);
        return m_T.Clock.RealtimeSinceStartup;
    }

    // The minimum time counts from the application's start: a loader that starts late waits only
    // for what is left of it, or not at all once it has passed.
    [Theory]
    [InlineData(0f, 1f, 3f)]
    [InlineData(2f, 0.5f, 3f)]
    [InlineData(4f, 0.5f, 4.5f)]
    public void AQuickLoadWaitsForThreeSecondsSinceTheApplicationStarted(float startAfter, float loadSeconds, float expected)
    {
        float at = TimeOfSwitch(loadSeconds, startAfter);
        Assert.InRange(at, expected, expected + 3 * TestWorld.Frame);
    }

    [Fact]
    public void ASlowLoadSwitchesOnTheFrameAfterItReachesNineTenths()
    {
        float at = TimeOfSwitch(10f);
        // Ready within the frame that crossed 10 s; the switch is applied at the next frame's start.
        Assert.InRange(at, 10f, 10f + 2 * TestWorld.Frame);
    }

    private ParalaxLoading Screen(float cloudsX, float cloudsReset)
    {
        var root = new SceneObject("Loading");
        var clouds = new SceneObject("Clouds");
        clouds.Node.SetParent(root.Node);
        clouds.AddComponent<UiRect>().AnchoredPosition = new Vector2(cloudsX, 25);
        var fg = new SceneObject("Foreground");
        fg.Node.SetParent(root.Node);
        fg.AddComponent<UiRect>();
        var p = root.AddComponent<ParalaxLoading>();
        p.clouds = clouds;
        p.foreground = fg;
        p.cloudsReset = cloudsReset;
        p.foregroundReset = 50;
        m_T.World.Add(root);
        return p;
    }

    [Fact]
    public void CloudsPastTheirResetJumpBackAndLevelOut()
    {
        ParalaxLoading p = Screen(-801, -800);
        m_T.Step(1, 0f);
        Vector2 at = p.clouds!.GetComponent<UiRect>()!.AnchoredPosition;
        Assert.Equal(new Vector2(-1, 0), at);
    }

    [Fact]
    public void TheForegroundSwingsBetweenItsBoundsAndPushesTheClouds()
    {
        ParalaxLoading p = Screen(0, -800);
        p.cloudsSpeed = 10;
        p.foregroundSpeed = 100;
        UiRect fg = p.foreground!.GetComponent<UiRect>()!;
        UiRect clouds = p.clouds!.GetComponent<UiRect>()!;
        float min = 0, max = 0;
        for (int i = 0; i < 600; i++)
        {
            m_T.Step();
            min = MathF.Min(min, fg.AnchoredPosition.X);
            max = MathF.Max(max, fg.AnchoredPosition.X);
        }
        Assert.InRange(min, -50 - 2, -45);
        Assert.InRange(max, 45, 50 + 2);
        // Over whole swings the foreground's push cancels out; the clouds drift left at their own speed.
        Assert.True(clouds.AnchoredPosition.X < -50);
    }
}
