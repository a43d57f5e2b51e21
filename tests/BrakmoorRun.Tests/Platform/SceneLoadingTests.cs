/*
 * Checks how the world's scene loader carries a load from registration to live objects, using two
 * fake sources. TimedScene finishes at a point in real time, which makes the phase before
 * activation visible, while CountedScene is ready at once and numbers its builds, which shows who
 * triggered each one. Each test registers a source under a name, asks for that name through
 * m_T.World.Scenes, steps the test world and then looks up the root objects by name. An
 * asynchronous load also needs AllowSceneActivation set before its objects appear.
 */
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

    /// <summary>
    /// The finish time is fixed when the load begins: a load begun at 2 s with 0.1 s to run counts
    /// as loaded from 2.1 s on.
    /// </summary>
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

        /// <summary>
        /// Builds a new root on each call, named after the scene: "S" gives "SRoot", the name the
        /// test searches for.
        /// </summary>
        public IReadOnlyList<SceneObject> TakeRoots() => new[] { new SceneObject(m_Name + "Root") };
    }
}

/// <summary>A scene built at once, counting how often a build was begun.</summary>
internal sealed class CountedScene : ISceneSource
{
    public CountedScene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int Builds { get; private set; }

    public ISceneLoadJob BeginLoad(World world)
    {
        // The count goes into the root's name, so a test can tell from "PBuild1" or "PBuild2"
        // which build reached the world.
        Builds++;
        int build = Builds;
        return new Ready(new SceneObject(Name + "Build" + build));
    }

    private sealed class Ready : ISceneLoadJob
    {
        private readonly SceneObject m_Root;

        public Ready(SceneObject root)
        {
            m_Root = root;
        }

        public float Progress => 1f;

        public bool IsLoaded => true;

        public IReadOnlyList<SceneObject> TakeRoots() => new[] { m_Root };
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
        // One second is well past the 0.1 s load, so from here only the missing activation holds
        // the operation back.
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
            // Only the root is returned, so finding "Leaf" in the world later proves that the
            // child came along with its parent.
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

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    // Synchronous loads build nothing ahead: the load builds in its own turn.
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void APreloadedSceneIsBuiltOnceAndTakenByTheNextLoad(bool inBackground, bool synchronous)
    {
        var scene = new CountedScene("P");
        m_T.World.Scenes.Register(scene);
        m_T.World.Scenes.SynchronousLoads = synchronous;
        m_T.World.Scenes.Preload("P");
        // With synchronous loads Preload begins no build and the scene is not ready; otherwise the
        // one build exists before any load asks for it.
        Assert.Equal(synchronous ? 0 : 1, scene.Builds);
        Assert.Equal(!synchronous, m_T.World.Scenes.IsReady("P"));
        if (inBackground)
        {
            m_T.World.Scenes.LoadSceneAsync("P")!.AllowSceneActivation = true;
            m_T.Step();
        }
        else
        {
            m_T.World.Scenes.LoadScene("P");
        }
        // Still one build in all four cases: either the load took the preloaded one or, when
        // synchronous, made the first itself.
        Assert.Equal(1, scene.Builds);
        Assert.NotNull(m_T.World.Find("PBuild1"));
        // Taken once: a later load builds again.
        m_T.World.Scenes.LoadScene("P");
        Assert.Equal(2, scene.Builds);
        Assert.NotNull(m_T.World.Find("PBuild2"));
    }
}
