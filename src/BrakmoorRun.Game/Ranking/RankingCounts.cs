namespace BrakmoorRun.Game.Ranking;

/// <summary>
/// What the ranking client has done this session: exchanges that succeeded, by kind, and those that
/// failed for any reason (no connection, an error status, a reply that is not the expected JSON, a
/// refusal, or a screen giving up on a silent server). Screens compare <see cref="failed"/> before
/// and after an exchange to tell a failure from an empty board.
/// </summary>
public sealed class RankingCounts
{
    public int logins;
    public int uploads;
    public int leaderboards;
    public int failed;
}
