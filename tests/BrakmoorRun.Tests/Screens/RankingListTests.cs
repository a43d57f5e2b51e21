/*
 * Checks how a downloaded leaderboard becomes rows on the game over and settings screens. A
 * typical test scripts the board, logs in or sets the running score if the case needs it, has the
 * fixture show the list, and reads the rows back from under that screen's root. The medal test
 * skips the list and updates a single cloned row. The language tests build a fixture of their own
 * per case, because the language is given when the fixture is created.
 */
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Screens;

/// <summary>The ranking rows and the list both screens build from a downloaded board.</summary>
public sealed class RankingListTests : IDisposable
{
    private readonly ScreensFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    /// <summary>
    /// Ranks 1 to 3 have their own medal; every other number tried, 0 and -2 included, falls to the
    /// common type with the Loser pictures. The ordinal is simply the number followed by "º".
    /// </summary>
    [Theory]
    [InlineData(1, RankingEntry.EntryType.Gold, RankingSprites.Place.Gold, "1º")]
    [InlineData(2, RankingEntry.EntryType.Silver, RankingSprites.Place.Silver, "2º")]
    [InlineData(3, RankingEntry.EntryType.Bronze, RankingSprites.Place.Bronze, "3º")]
    [InlineData(4, RankingEntry.EntryType.Common, RankingSprites.Place.Loser, "4º")]
    [InlineData(0, RankingEntry.EntryType.Common, RankingSprites.Place.Loser, "0º")]
    [InlineData(-2, RankingEntry.EntryType.Common, RankingSprites.Place.Loser, "-2º")]
    public void A_rank_takes_its_medal_badge_and_ordinal(int rank, RankingEntry.EntryType type, RankingSprites.Place place, string text)
    {
        RankingEntry row = m_F.T.World.Clone(m_F.GameOver.rankingEntry!, default, System.Numerics.Quaternion.Identity);
        row.number = rank;
        // Only the silver case is highlighted, which shows that the background follows this flag
        // and not the medal.
        row.highlighted = rank == 2;

        row.UpdateUI();

        Assert.Equal(type, row.entryType);
        Assert.Same(RankingSprites.MedalOf(place), row.numberImage!.sprite);
        Assert.Same(RankingSprites.BadgeOf(place), row.badgeImage!.sprite);
        Assert.Equal(text, row.numberText!.text);
        Assert.Same(rank == 2 ? RankingSprites.HighlightedBackground : RankingSprites.DefaultBackground, row.backgroundImage!.sprite);
    }

    [Fact]
    public void Medal_pictures_differ_by_place()
    {
        var medals = Enum.GetValues<RankingSprites.Place>().Select(RankingSprites.MedalOf).ToArray();
        var badges = Enum.GetValues<RankingSprites.Place>().Select(RankingSprites.BadgeOf).ToArray();
        // Compares pixel contents, because the reference checks on medals and badges elsewhere
        // would still pass if two places had identical pictures.
        Assert.Equal(4, medals.Select(m => Convert.ToHexString(m.Pixels)).Distinct().Count());
        Assert.Equal(4, badges.Select(b => Convert.ToHexString(b.Pixels)).Distinct().Count());
    }

    /// <summary>
    /// The height is rows times 100, so 3 rows give 300.
    /// </summary>
    [Theory]
    [InlineData(10, 1000f)]
    [InlineData(3, 300f)]
    [InlineData(1, 100f)]
    public void The_list_root_is_a_hundred_units_per_row(int rows, float height)
    {
        m_F.LogIn();
        // Scores fall from 1000 by one per row, so the row numbered 1 is Runner0 with 1000, and
        // the numbers must follow the board's order.
        m_F.Http.Board(Enumerable.Range(0, rows).Select(i => ("Runner" + i, 1000 - i, false)).ToArray());

        m_F.ShowList(m_F.GameOver);

        RankingEntry[] shown = ScreensFixture.Rows(m_F.GameOver.rankEntriesRoot!);
        Assert.Equal(rows, shown.Length);
        Assert.Equal(height, ScreensFixture.Height(m_F.GameOver.rankEntriesRoot!));
        Assert.Equal(Enumerable.Range(1, rows), shown.Select(r => r.number));
        Assert.Equal("Runner0", shown[0].nameText!.text);
        Assert.Equal("1000", shown[0].scoreText!.text);
        Assert.All(shown, r => Assert.Equal(Vector3One, r.Node.LocalScale));
    }

    [Fact]
    public void The_players_row_is_highlighted()
    {
        m_F.LogIn();
        // The third value marks the player's own row, here the second, and only that row takes the
        // highlight.
        m_F.Http.Board(("Bea", 900, false), ("Ana", 800, true), ("Caio", 700, false));

        m_F.ShowList(m_F.GameOver);

        RankingEntry[] shown = ScreensFixture.Rows(m_F.GameOver.rankEntriesRoot!);
        Assert.Equal(new[] { false, true, false }, shown.Select(r => r.highlighted));
        Assert.Same(RankingSprites.HighlightedBackground, shown[1].backgroundImage!.sprite);
    }

    /// <summary>
    /// With a login and no refused upload, the player's score stands in for the empty board as rank
    /// 1, and the unavailable message stays hidden because an empty board is not a failed download.
    /// </summary>
    [Fact]
    public void An_empty_board_shows_the_player_as_a_gold_first_place_on_a_root_one_row_high()
    {
        m_F.LogIn("Ana");
        m_F.Track.Score = 4321;
        m_F.Http.Board();

        m_F.ShowList(m_F.GameOver);

        RankingEntry row = Assert.Single(ScreensFixture.Rows(m_F.GameOver.rankEntriesRoot!));
        Assert.Equal(100f, ScreensFixture.Height(m_F.GameOver.rankEntriesRoot!));
        Assert.True(row.highlighted);
        Assert.Equal(1, row.number);
        Assert.Equal(RankingEntry.EntryType.Gold, row.entryType);
        Assert.Equal("4321", row.scoreText!.text);
        Assert.Equal("Ana", row.nameText!.text);
        Assert.False(m_F.GameOver.unavailableMessage!.ActiveSelf);
    }

    /// <summary>
    /// Without a login, or with the upload refused, the lone row carries the unranked mark instead
    /// of first place. The settings screen says "not sent" even for a logged-in player whose upload
    /// nobody refused.
    /// </summary>
    [Theory]
    // screen, logged in, the score upload refused, the row's name
    [InlineData("GameOver", false, false, "You \u00B7 not sent")]
    [InlineData("GameOver", true, true, "Ana \u00B7 not sent")]
    [InlineData("Settings", false, false, "You \u00B7 not sent")]
    [InlineData("Settings", true, false, "Ana \u00B7 not sent")]
    public void An_empty_board_and_a_score_it_does_not_hold_show_the_player_without_a_rank(string screen, bool loggedIn, bool refused, string name)
    {
        if (loggedIn)
        {
            m_F.LogIn("Ana");
        }
        m_F.Track.Score = 4321;
        m_F.Http.Board();
        if (refused)
        {
            // The current reply is kept in a local first: a lambda that read Http.Reply when
            // called would find itself and never return. Only addresses containing "/score/" are
            // refused; the rest still get the scripted board.
            Func<string, string, string?> board = m_F.Http.Reply;
            m_F.Http.Reply = (method, url) => url.Contains("/score/", StringComparison.Ordinal) ? "{\"status\":\"ERROR\",\"error_msg\":\"no\"}" : board(method, url);
        }

        SceneObject root;
        if (screen == "Settings")
        {
            m_F.ShowSettingsList();
            root = m_F.Settings.rankEntriesRoot!;
        }
        else
        {
            m_F.ShowList(m_F.GameOver);
            root = m_F.GameOver.rankEntriesRoot!;
        }

        RankingEntry row = Assert.Single(ScreensFixture.Rows(root));
        Assert.True(row.highlighted);
        Assert.Equal(RankingEntry.UnrankedMark, row.numberText!.text);
        Assert.Equal(RankingEntry.EntryType.Common, row.entryType);
        Assert.Same(RankingSprites.MedalOf(RankingSprites.Place.Loser), row.numberImage!.sprite);
        Assert.Equal(name, row.nameText!.text);
        // Separators are dropped and only the end is compared, so "4,321" matches, with or without
        // text before it.
        Assert.EndsWith("4321", row.scoreText!.text.Replace(",", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    /// <summary>
    /// The placeholder is matched with its exact case, so "your score" and "YOUR SCORE" are shown
    /// as they stand. Both game over screens put in the login name, or "You" without a login, while
    /// the settings screen uses "You" in either case.
    /// </summary>
    public static TheoryData<string, bool, string, string> YourScoreCases => new()
    {
        // screen, logged in, row name, shown
        { "GameOver", true, "Your Score", "Ana" },
        { "GameOver", false, "Your Score", "You" },
        { "GameOver", true, "your score", "your score" },
        { "GameOverTravel", true, "Your Score", "Ana" },
        { "GameOverTravel", false, "Your Score", "You" },
        { "Settings", true, "Your Score", "You" },
        { "Settings", false, "Your Score", "You" },
        { "Settings", true, "YOUR SCORE", "YOUR SCORE" },
    };

    [Theory]
    [MemberData(nameof(YourScoreCases))]
    public void A_row_named_Your_Score_shows_the_screens_substitute(string screen, bool loggedIn, string rowName, string shown)
    {
        if (loggedIn)
        {
            m_F.LogIn("Ana");
        }
        m_F.Http.Board(("Bea", 900, false), (rowName, 800, true));

        SceneObject root;
        if (screen == "Settings")
        {
            m_F.ShowSettingsList();
            root = m_F.Settings.rankEntriesRoot!;
        }
        else
        {
            GameOverState state = screen == "GameOver" ? m_F.GameOver : m_F.GameOverTravel;
            m_F.ShowList(state);
            root = state.rankEntriesRoot!;
        }

        // The other row must keep its name and place; only the placeholder is replaced.
        Assert.Equal(new[] { "Bea", shown }, ScreensFixture.Rows(root).Select(r => r.nameText!.text));
    }

    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;
}

/// <summary>What the screens show in each language (a world of its own per case).</summary>
public sealed class ScreensLanguageTests
{
    [Theory]
    [InlineData("es-ES", "Tú")]
    [InlineData("pt-BR", "Você")]
    public void The_substitute_follows_the_players_language(string language, string shown)
    {
        // Despite its name, this fixture is the Portuguese world in the second case. Nobody logs
        // in, so the substitute is the translated word and not a name.
        using var spanish = new ScreensFixture(language);
        spanish.Http.Board(("Your Score", 800, true));

        spanish.ShowList(spanish.GameOver);

        Assert.Equal(shown, Assert.Single(ScreensFixture.Rows(spanish.GameOver.rankEntriesRoot!)).nameText!.text);
    }

    [Theory]
    [InlineData("en-US", "1,234,567")]
    [InlineData("es-ES", "1.234.567")]
    [InlineData("pt-BR", "1.234.567")]
    public void The_live_score_is_grouped_in_the_players_language(string language, string shown)
    {
        using var f = new ScreensFixture(language);
        f.Track.Score = 1234567;
        // The label is read only after the settings object has been made active and stepped, so
        // the score is set before both.
        f.Settings.SceneObject.SetActive(true);

        f.T.Step(2);

        Assert.Equal(shown, f.Settings.scoreText!.text);
    }
}
