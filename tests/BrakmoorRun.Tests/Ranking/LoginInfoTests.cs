/*
 * Checks the rule that decides whether a player counts as logged in: `IsValid` holds only when id,
 * name, city and club each have at least three characters, so null, empty and two-character values
 * all fail.
 */
using BrakmoorRun.Game.Ranking;

namespace BrakmoorRun.Tests.Ranking;

public class LoginInfoTests
{
    [Theory]
    [InlineData("abc", "Ana", "Rio", "Sol", true)]
    [InlineData("ab", "Ana", "Rio", "Sol", false)]
    [InlineData("abc", "An", "Rio", "Sol", false)]
    [InlineData("abc", "Ana", "Ri", "Sol", false)]
    [InlineData("abc", "Ana", "Rio", "So", false)]
    [InlineData(null, "Ana", "Rio", "Sol", false)]
    [InlineData("abc", null, "Rio", "Sol", false)]
    [InlineData("", "Ana", "Rio", "Sol", false)]
    public void ValidExactlyWhenEveryFieldHoldsThreeCharacters(string? id, string? name, string? city, string? club, bool valid)
    {
        var login = new LoginInfo { id = id, name = name, city = city, club = club };

        Assert.Equal(valid, login.IsValid());
    }

    [Fact]
    public void ClearEmptiesEveryFieldAndLogsOut()
    {
        var login = new LoginInfo { id = "abc", name = "Ana", city = "Rio", club = "Sol" };

        // Clearing leaves empty strings rather than nulls, and empty fields break the
        // three-character rule, which is what logs the player out.
        login.Clear();

        Assert.Equal(new[] { "", "", "", "" }, new[] { login.id, login.name, login.city, login.club });
        Assert.False(login.IsValid());
    }
}
