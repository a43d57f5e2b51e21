using System.Collections;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// Runs one ranking exchange as a task of the screen and gives up on it after a deadline of wall-clock
/// time, so a silent server cannot hold a screen's loading indicator for good. Not frame time: the
/// settings panel waits with the game clock stopped, and headless frames run far faster than real
/// time (the built-in service, still starting, was given up on). Giving up stops the exchange, which
/// abandons its request.
/// </summary>
public sealed class BoundedExchange
{
    private TimedTask? m_Task;

    /// <summary>The last exchange failed: refused, unreadable, unreachable, or given up on.</summary>
    public bool Failed { get; private set; }

    public IEnumerator Run(Component owner, ZarnNetwork network, IEnumerator exchange, float deadlineSeconds)
    {
        int failedBefore = network.counts.failed;
        Failed = false;
        m_Task = owner.StartTask(exchange);
        double giveUpAt = owner.World.Clock.WallSeconds + deadlineSeconds;
        while (!m_Task.IsDone)
        {
            if (owner.World.Clock.WallSeconds >= giveUpAt)
            {
                m_Task.Stop();
                network.counts.failed++;
                Log.Info("The ranking service did not answer within {0} s; given up", deadlineSeconds);
                break;
            }
            yield return null;
        }
        m_Task = null;
        Failed = network.counts.failed != failedBefore;
    }
}
