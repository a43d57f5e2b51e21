/*
 * Pins how the ranking client turns raw settings into usable ones: the server address, the stored
 * names and limits, and values placed in a URL path. Stored values reach `ZarnNetwork` through the
 * preference store given to the world, so the store must be filled before the component is
 * created.
 */
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Ranking;

public class RankingSettingsTests
{
    [Theory]
    [InlineData(null, null, "http://127.0.0.1:8000/")]
    [InlineData("http://rank.example:9000", null, "http://rank.example:9000/")]
    [InlineData("http://rank.example/api/", "http://stored.example/", "http://rank.example/api/")]
    [InlineData(null, "http://stored.example/base", "http://stored.example/base/")]
    [InlineData("ftp://rank.example/", "http://stored.example/", "http://stored.example/")]
    [InlineData("not an address", null, "http://127.0.0.1:8000/")]
    [InlineData(null, "http://stored.example/?q=1", "http://127.0.0.1:8000/")]
    public void CommandLineWinsOverPreferencesAndBadAddressesFallBack(string? commandLine, string? stored, string expected)
    {
        var preferences = new MemoryPreferenceStore();
        if (stored != null)
        {
            preferences.SetString(RankingSettings.BaseURLKey, stored);
        }

        Assert.Equal(expected, RankingSettings.ResolveBaseURL(commandLine, preferences));
    }

    [Fact]
    public void StoredNamesApplyAndOutOfRangeValuesAreIgnored()
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetString(RankingSettings.GameNameKey, "OtherGame");
        preferences.SetInt(RankingSettings.RankingLengthKey, 500);
        preferences.SetString(RankingSettings.LeaderboardIdKey, "not-a-guid");
        using var world = new Harness.TestWorld(preferences);

        ZarnNetwork network = world.Create<ZarnNetwork>();

        Assert.Equal("OtherGame", network.gameName);
        Assert.Equal(10, network.rankingLength);
        Assert.Equal("3b0e7c2a-58d4-4f1b-a7e6-c9d2e8b41f5a", network.leaderboardId);
        // One warning for the length 500 and one for the malformed id; the valid game name adds
        // none.
        Assert.Equal(2, world.Logs.Messages(LogLevel.Warning).Count());
    }

    /// <summary>
    /// A value made only of dots is escaped too, because URL handling would otherwise read "." and
    /// ".." as steps through the path.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("a/b", "a%2Fb")]
    [InlineData("..", "%2E%2E")]
    [InlineData(".", "%2E")]
    [InlineData("x?y#z", "x%3Fy%23z")]
    [InlineData("", "")]
    public void PathValuesStayOneSegment(string value, string expected)
    {
        Assert.Equal(expected, RankingSettings.PathSegment(value));
    }
}
