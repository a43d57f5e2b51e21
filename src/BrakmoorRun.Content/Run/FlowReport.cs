using System.Text.Json.Nodes;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.PlainRun;

/// <summary>
/// Puts the session's road through the screens into the report: the states in the order they were
/// entered ("statesEntered") and what the ranking client did ("ranking": logins, uploads,
/// leaderboards fetched, failed exchanges).
/// </summary>
public sealed class FlowReport : Component
{
    public const string StatesKey = "statesEntered";
    public const string RankingKey = "ranking";

    public GameManager? manager;

    private readonly List<string> m_States = new();
    private GameManager? m_Watched;

    public IReadOnlyList<string> States => m_States;

    protected override void OnCreate() => Watch();

    protected override void OnActivate()
    {
        Watch();
        World.Report.Writing += Fill;
    }

    protected override void OnDeactivate() => World.Report.Writing -= Fill;

    protected override void OnDestroy()
    {
        if (m_Watched != null)
        {
            m_Watched.StateEntered -= Entered;
            m_Watched = null;
        }
    }

    // Subscribed as soon as the reporter exists: the manager enters its first state when it activates.
    private void Watch()
    {
        if (manager == null || m_Watched == manager)
        {
            return;
        }
        if (m_Watched != null)
        {
            m_Watched.StateEntered -= Entered;
        }
        m_Watched = manager;
        manager.StateEntered += Entered;
    }

    private void Entered(AState state)
    {
        string name = state.GetName();
        m_States.Add(name);
        Log.Info("State {0}", name);
    }

    private void Fill(SessionReport report)
    {
        var states = new JsonArray();
        foreach (string name in m_States)
        {
            states.Add(name);
        }
        report.Set(StatesKey, states);
        RankingCounts counts = ZarnNetwork.Instance?.counts ?? new RankingCounts();
        report.Set(RankingKey, new JsonObject
        {
            ["logins"] = counts.logins,
            ["uploads"] = counts.uploads,
            ["leaderboards"] = counts.leaderboards,
            ["failed"] = counts.failed,
        });
    }
}
