namespace BrakmoorRun.Game.Ranking;

/// <summary>The player's ranking login: the server's identifier and the three typed fields.</summary>
public sealed class LoginInfo
{
    private const int k_MinLength = 3;

    public string? id;
    public string? name;
    public string? city;
    public string? club;

    /// <summary>Logged in: every field set and at least 3 characters long, the server's id included.</summary>
    public bool IsValid() => Holds(id) && Holds(name) && Holds(city) && Holds(club);

    public void Clear()
    {
        name = "";
        city = "";
        club = "";
        id = "";
    }

    private static bool Holds(string? field) => field != null && field.Length >= k_MinLength;
}
