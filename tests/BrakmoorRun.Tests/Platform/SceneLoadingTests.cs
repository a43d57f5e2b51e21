using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Platform;

/// <summary>A scene whose load takes a given number of seconds of the world's real time.</summary>
internal sealed class TimedScene : ISceneSource
{
    private readonly float m_Seconds;

    public TimedScene(string name, float seconds)
    {
        Name = name;
        m_Seconds = seconds;
    }

    public string Name { get; }

    public ISceneLoadJob BeginLoad(World world) => new Job(world, world.Clock.RealtimeSinceStartup + m_Seconds, Name);

    private sealed class Job : ISceneLoadJob
    {
        private readonly World m_World;
        private readonly float m_DoneAt;
        private readonly string m_Name;

        public Job(World world, float doneAt, string name)
        {
            m_World = world;
            m_DoneAt = doneAt;
            m_Name = name;
        }

        public float Progress => IsLoaded ? 1f : 0.5f;

        public bool IsLoaded => m_World.Clock.RealtimeSinceStartup >= m_DoneAt;

        public IReadOnlyList<SceneObject> TakeRoots() => new[] { new SceneObject(m_Name + "Root") };
    }
}

public sealed class SceneLoadingTests : IDisposable
{
    private readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    [Fact]
    public void ProgressHoldsAtNineTenthsUntilActivationIsAllowed()
    {
        m_T.World.Scenes.Register(new TimedScene("S", 0.1f));
        SceneLoadOperation op = m_T.World.Scenes.LoadSceneAsync("S")!;
        m_T.StepSeconds(1);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(m_T.World.Find("SRoot"));
        op.AllowSceneActivation = true;
        m_T.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(m_T.World.Find("SRoot"));
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndNothingLoads()
    {
        Assert.Null(m_T.World.Scenes.LoadSceneAsync("Nowhere"));
        Assert.Contains("Scene \"Nowhere\" is not in the catalog", m_T.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void ABackgroundBuiltSceneArrivesWhole()
    {
        m_T.World.Scenes.Register(new BuiltScene("B", () =>
        {
            var root = new SceneObject("BRoot");
            new SceneObject("Leaf").Node.SetParent(root.Node);
            return new[] { root };
        }));
        SceneLoadOperation op = m_T.World.Scenes.LoadSceneAsync("B")!;
        op.AllowSceneActivation = true;
        // The build runs on a worker thread, in wall-clock time.
        m_T.StepUntil(() =>
        {
            Thread.Sleep(1);
            return op.IsDone;
        }, 5000);
        Assert.NotNull(m_T.World.Find("Leaf"));
    }
}
