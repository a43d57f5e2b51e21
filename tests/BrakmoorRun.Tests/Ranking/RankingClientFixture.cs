using System.Collections;
using System.Diagnostics;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Ranking;

/// <summary>A headless world with the ranking client and a screen whose tasks run its exchanges.</summary>
public sealed class RankingClientFixture : IDisposable
{
    private static readonly TimeSpan s_Patience = TimeSpan.FromSeconds(10);

    public RankingClientFixture(string baseURL)
    {
        World = new TestWorld();
        Network = World.World.CreateObject("Ranking").AddComponent<ZarnNetwork>();
        Network.baseURL = baseURL;
        Screen = World.Create<ScreenStub>("Screen");
    }

    public TestWorld World { get; }

    public ZarnNetwork Network { get; }

    /// <summary>The calling screen: the exchanges' tasks belong to it.</summary>
    public ScreenStub Screen { get; }

    public TimedTask Start(IEnumerator exchange) => Screen.StartTask(exchange);

    /// <summary>Steps frames until the task has ended; the transfer runs on other threads meanwhile.</summary>
    public void RunToEnd(TimedTask task)
    {
        var clock = Stopwatch.StartNew();
        while (!task.IsDone)
        {
            if (clock.Elapsed > s_Patience)
            {
                throw new Xunit.Sdk.XunitException("The exchange did not end within " + s_Patience);
            }
            World.Step();
            Thread.Sleep(1);
        }
    }

    public string[] InfoLines() => World.Logs.Lines.Where(l => l.Level == LogLevel.Information).Select(l => l.Message).ToArray();

    public void Dispose() => World.Dispose();

    public sealed class ScreenStub : Component
    {
    }
}
