/*
 * Measures `Physics.Step` alone in two separate worlds that `Setup` prepares. The track world is
 * run forward and then left as it is, so its step sees the same layout on each call. In the line
 * world, one box is moved a little before each step and passes through rows of still volumes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BrakmoorRun.Content;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench.Micro;

/// <summary>
/// A physics step that spawns nothing: the volumes of a running track (frozen after 20 s), and 300
/// volumes along a line with a box sweeping through them.
/// </summary>
public class PhysicsStepMicro
{
    private World? m_Track;
    private World? m_Line;
    private SceneObject? m_Runner;
    private int m_Step;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        m_Track = new World();
        GameBootstrap.Start(m_Track, new StartSettings { DemoTrack = true, Headless = true, Seed = 7 });
        // 1,200 frames of 1/60 s are the 20 seconds of track; no frame is run after this, so
        // nothing new spawns while measuring.
        for (int i = 0; i < 1200; i++)
        {
            m_Track.RunFrame(1f / 60f);
        }

        m_Line = new World();
        for (int i = 0; i < 300; i++)
        {
            SceneObject obj = m_Line.CreateObject("V" + i);
            // Layers 9, 10 and 11 take turns along with the x positions -1.5, 0 and 1.5, and z
            // grows by 2 up to 598.
            obj.Layer = 9 + i % 3;
            obj.Node.Position = new Vector3((i % 3 - 1) * 1.5f, 0.6f, i * 2f);
            obj.Node.Rotation = EngineMath.Euler(0, i * 7f, 0);
            obj.AddComponent<TriggerVolume>().size = new Vector3(1f, 1.2f, 1.4f);
        }
        m_Runner = m_Line.CreateObject("Runner");
        m_Runner.AddComponent<TriggerVolume>().size = new Vector3(0.8f, 1.6f, 0.6f);
    }

    [Benchmark]
    public void TrackAfterTwentySeconds()
    {
        // Two worlds exist at once, so each benchmark selects its own before stepping.
        m_Track!.MakeCurrent();
        m_Track.Physics.Step();
    }

    [Benchmark]
    public void ThreeHundredVolumesOneMoving()
    {
        m_Line!.MakeCurrent();
        // Moves 0.03 units per call and wraps at 600, just past the last volume: call 100 is at z
        // = 3, and a full sweep takes about 20,000 calls.
        m_Runner!.Node.Position = new Vector3(0, 0.8f, m_Step++ * 0.03f % 600f);
        m_Line.Physics.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Track?.Dispose();
        m_Line?.Dispose();
    }
}
