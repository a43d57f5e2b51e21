/*
 * Measures one `RunFrame` call under BenchmarkDotNet, in a world filled once with callback
 * components and endless timed tasks. `Setup` builds and warms the world, `Frame` advances it by
 * one step per call, and `Cleanup` disposes it.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench.Micro;

/// <summary>One frame of the bare loop: 1,000 components with a per-frame callback, 200 running timed tasks.</summary>
public class FrameLoopMicro
{
    private World? m_World;

    private sealed class Spinner : Component
    {
        public float angle;

        protected override void OnUpdate() => angle += World.Clock.DeltaTime;
    }

    private sealed class Ticker : Component
    {
        public int ticks;

        protected override void OnStart() => StartTask(Tick());

        private IEnumerator Tick()
        {
            // One wait object serves all passes of the loop, so the task itself adds no allocation
            // per pass.
            var wait = new WaitForSeconds(0.05f);
            while (true)
            {
                ticks++;
                yield return null;
                yield return wait;
                yield return Wait.EndOfFrame;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        m_World = new World();
        for (int i = 0; i < 1000; i++)
        {
            m_World.CreateObject("Spinner" + i).AddComponent<Spinner>();
        }
        for (int i = 0; i < 200; i++)
        {
            m_World.CreateObject("Ticker" + i).AddComponent<Ticker>();
        }
        // Starts the tasks and carries them well into their loops, so first-time work is not
        // measured.
        for (int i = 0; i < 600; i++)
        {
            m_World.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// The world is not reset between calls: each one continues from the last, with the tasks at
    /// different points of their waits.
    /// </summary>
    [Benchmark]
    public void Frame() => m_World!.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => m_World?.Dispose();
}
