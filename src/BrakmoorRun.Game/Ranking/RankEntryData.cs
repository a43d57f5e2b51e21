namespace BrakmoorRun.Game.Ranking;

/// <summary>One downloaded leaderboard row.</summary>
public sealed class RankEntryData
{
    public bool isPlayer;
    public string name = "";
    public string city = "";
    public string club = "";
    public int score;

    /// <summary>Not sent by the server; always 0.</summary>
    public int time;

    /// <summary>The row's 1-based place in the reply.</summary>
    public int position;
}
