/*
 * Answers the game's login, score and leaderboard requests by checking input, calling the store
 * and sending a reply. Login creates a user and a session cookie; a score upload must present that
 * session, waits for StoreWriter and then invalidates LeaderboardCache, from which leaderboard
 * reads are served. TryServeCachedLeaderboard is a shortcut that either replies from memory or
 * returns null without touching the response, leaving the request to LeaderboardAsync. The two
 * board tables are filled in the constructor and only read afterwards. Store waits run under a
 * deadline, whose exception is left to the caller.
 */
using BrakmoorRun.RankingServer.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace BrakmoorRun.RankingServer;

/// <summary>The three exchanges of the game's client: login, score upload, leaderboard.</summary>
public sealed partial class RankingApi
{
    private readonly StoreWriter m_Writer;
    private readonly LeaderboardCache m_Cache;
    private readonly ILogger<RankingApi> m_Log;
    /// <summary>
    /// Game to board, for uploads, which name only the game; m_GameOfBoard goes the other way, for
    /// reads, which name both.
    /// </summary>
    private readonly Dictionary<string, string> m_BoardOfGame = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_GameOfBoard;
    private readonly RankingServiceOptions m_Options;

    public RankingApi(StoreWriter writer, LeaderboardCache cache, RankingServiceOptions options, ILogger<RankingApi> log)
    {
        m_Writer = writer;
        m_Cache = cache;
        m_Log = log;
        m_Options = options;
        m_GameOfBoard = new Dictionary<string, string>(options.Boards, StringComparer.Ordinal);
        foreach (KeyValuePair<string, string> board in options.Boards)
        {
            m_BoardOfGame[board.Value] = board.Key;
        }
    }

    public async Task LoginAsync(HttpContext context)
    {
        (IFormCollection? form, string? error) = await FormReader.ReadAsync(context).ConfigureAwait(false);
        if (form == null)
        {
            await Replies.Fail(context, error!).ConfigureAwait(false);
            return;
        }
        var errors = new List<KeyValuePair<string, string>>();
        string name = CheckField(errors, form, "username");
        string city = CheckField(errors, form, "city");
        string club = CheckField(errors, form, "club");
        if (errors.Count > 0)
        {
            LogRefused(m_Log, "login", "fields");
            await Replies.FieldErrors(context, errors).ConfigureAwait(false);
            return;
        }
        // A fresh user for each login; an existing name is not looked up here. Only the token's
        // hash goes to the writer, while the token itself goes into the cookie.
        string userId = SessionTokens.NewUserId();
        string token = SessionTokens.NewToken();
        long now = DateTime.UtcNow.Ticks;
        // The deadline ends only the waiting: SubmitAsync gets no token, so after a time-out the
        // user may still be stored although no cookie was sent.
        using (CancellationTokenSource deadline = StoreDeadline.Start(context, m_Options))
        {
            // Answered only once the transaction holding it is durable.
            await m_Writer.SubmitAsync(new NewUser(userId, name, city, club, SessionTokens.Hash(token), now))
                .WaitAsync(deadline.Token).ConfigureAwait(false);
        }
        // Set after the wait, so a failed store hands out no cookie, and before the reply, while
        // headers can still change.
        SessionTokens.SetCookie(context.Response, token, context.Request.IsHttps);
        LogLogin(m_Log, userId);
        await Replies.LoggedIn(context, userId).ConfigureAwait(false);
    }

    public async Task SendScoreAsync(HttpContext context, string userId, string game)
    {
        if (userId.Length > InputRules.MaxIdLength || !m_BoardOfGame.TryGetValue(game, out string? boardId))
        {
            LogRefused(m_Log, "score", "unknown game");
            await Replies.Fail(context, "Unknown game").ConfigureAwait(false);
            return;
        }
        using CancellationTokenSource deadline = StoreDeadline.Start(context, m_Options);
        byte[]? session = SessionTokens.HashFromRequest(context.Request);
        SessionUser? sessionUser = session == null ? null : await m_Cache.SessionUserAsync(session, deadline.Token).ConfigureAwait(false);
        // No cookie, an unknown session, another user's session and an expired one get the same
        // answer. This is settled before the body is read.
        if (sessionUser == null || !string.Equals(sessionUser.UserId, userId, StringComparison.Ordinal) || IsExpired(sessionUser))
        {
            LogRefused(m_Log, "score", "session does not own the user");
            await Replies.Fail(context, "Not logged in as this user").ConfigureAwait(false);
            return;
        }
        (IFormCollection? form, string? error) = await FormReader.ReadAsync(context).ConfigureAwait(false);
        if (form == null)
        {
            await Replies.Fail(context, error!).ConfigureAwait(false);
            return;
        }
        var errors = new List<KeyValuePair<string, string>>();
        // Digits only: 007 reads as 7, while -1, +5 and 2147483648 are refused. The time is
        // checked even when the score fails, so both can be reported.
        if (!InputRules.TryParseScore(FormReader.Single(form, "new_score"), out int score))
        {
            errors.Add(new("new_score", "must be a whole number from 0 to 2147483647"));
        }
        if (!InputRules.TryParseScore(FormReader.Single(form, "new_time"), out int time))
        {
            errors.Add(new("new_time", "must be a whole number from 0 to 2147483647"));
        }
        if (errors.Count > 0)
        {
            LogRefused(m_Log, "score", "fields");
            await Replies.FieldErrors(context, errors).ConfigureAwait(false);
            return;
        }
        // Answered only once the transaction holding it is durable.
        await m_Writer.SubmitAsync(new ScoreUpload(boardId, userId, score, time, DateTime.UtcNow.Ticks)).WaitAsync(deadline.Token).ConfigureAwait(false);
        // Must follow the durable write: invalidated earlier, a read in between could cache the
        // old rows as current.
        m_Cache.Invalidate(boardId);
        LogScore(m_Log, userId, game, score);
        await Replies.Ok(context).ConfigureAwait(false);
    }

    /// <summary>
    /// The reply task when the request is a session-less leaderboard GET with a fresh copy in memory;
    /// null for anything else, which then goes through routing to <see cref="LeaderboardAsync"/> and the rest.
    /// </summary>
    public Task? TryServeCachedLeaderboard(HttpContext context)
    {
        HttpRequest request = context.Request;
        // A cookie may mean a session, whose reply depends on the player, so it is left to the
        // full route.
        if (!HttpMethods.IsGet(request.Method) || request.Headers.Cookie.Count > 0 || request.QueryString.HasValue)
        {
            return null;
        }
        // "/games/leaderboard/" + 36-character board + "/" + game + "/" + length + "/"
        ReadOnlySpan<char> path = request.Path.Value;
        const string prefix = "/games/leaderboard/";
        // The length floor covers 36 for the board, three slashes and one letter of the game; it
        // also keeps the index and slices below within the path, even when the path is empty.
        if (!path.StartsWith(prefix, StringComparison.Ordinal) || path.Length < prefix.Length + 40 || path[^1] != '/')
        {
            return null;
        }
        ReadOnlySpan<char> rest = path[prefix.Length..^1];
        // With a board followed by "/run/10", first is 36 and last is 40, so the game is
        // characters 37 to 39 and the length starts at 41.
        int first = rest.IndexOf('/');
        int last = rest.LastIndexOf('/');
        if (first != 36 || last <= first)
        {
            return null;
        }
        string boardId = rest[..36].ToString();
        // A mismatch is not refused here; null sends it to LeaderboardAsync, which words the
        // error.
        if (!m_GameOfBoard.TryGetValue(boardId, out string? boardGame) || !rest[(first + 1)..last].SequenceEqual(boardGame)
            || !InputRules.TryParseRankingLength(rest[(last + 1)..], out int count)
            || !m_Cache.TryGetFresh(boardId, out LeaderboardCache.Snapshot? fresh))
        {
            return null;
        }
        return Replies.Bytes(context, fresh.ReplyWithoutSession(count));
    }

    public async Task LeaderboardAsync(HttpContext context, string boardId, string game, string length)
    {
        if (!InputRules.IsBoardId(boardId) || !m_GameOfBoard.TryGetValue(boardId, out string? boardGame)
            || !string.Equals(boardGame, game, StringComparison.Ordinal))
        {
            LogRefused(m_Log, "leaderboard", "unknown board");
            await Replies.Fail(context, "Unknown leaderboard").ConfigureAwait(false);
            return;
        }
        // The range 1 to 100 also keeps count inside the snapshot's array of 101 replies.
        if (!InputRules.TryParseRankingLength(length, out int count))
        {
            LogRefused(m_Log, "leaderboard", "length");
            await Replies.Fail(context, "Ranking length must be 1 to 100").ConfigureAwait(false);
            return;
        }
        byte[]? session = SessionTokens.HashFromRequest(context.Request);
        // The common case, a fresh copy and no session, needs no database and so no deadline timer.
        if (session == null && m_Cache.TryGetFresh(boardId, out LeaderboardCache.Snapshot? fresh))
        {
            await Replies.Bytes(context, fresh.ReplyWithoutSession(count)).ConfigureAwait(false);
            return;
        }
        using CancellationTokenSource deadline = StoreDeadline.Start(context, m_Options);
        LeaderboardCache.Snapshot top = await m_Cache.GetAsync(boardId, deadline.Token).ConfigureAwait(false);
        SessionUser? sessionUser = session == null ? null : await m_Cache.SessionUserAsync(session, deadline.Token).ConfigureAwait(false);
        // An unknown or expired session is no error here: the player gets the same list as someone
        // logged out.
        string? player = sessionUser == null || IsExpired(sessionUser) ? null : sessionUser.UserId;
        if (player == null)
        {
            await Replies.Bytes(context, top.ReplyWithoutSession(count)).ConfigureAwait(false);
        }
        else
        {
            // Built for this request, because the bytes kept in the snapshot are shared and know
            // no player.
            await Replies.Leaderboard(context, top.Rows, count, player).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Age runs from creation, not last use, and is counted in UTC ticks like the time LoginAsync
    /// submits; a session exactly SessionLifetime old still passes.
    /// </summary>
    private bool IsExpired(SessionUser session) => DateTime.UtcNow.Ticks - session.CreatedAt > m_Options.SessionLifetime.Ticks;

    /// <summary>The field's text as it is stored; a refusal is added to <paramref name="errors"/>.</summary>
    private static string CheckField(List<KeyValuePair<string, string>> errors, IFormCollection form, string field)
    {
        // A repeated or absent field arrives as null and is reported as missing. On refusal
        // normalised is empty, so callers must look at errors before using the result.
        string? problem = InputRules.CheckText(FormReader.Single(form, field), out string normalised);
        if (problem != null)
        {
            errors.Add(new(field, problem));
        }
        return normalised;
    }

    /// <summary>
    /// Only the id is logged, not the typed name, city or club.
    /// </summary>
    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "Login {UserId}")]
    private static partial void LogLogin(ILogger log, string userId);

    [LoggerMessage(EventId = 2, Level = LogLevel.Information, Message = "Score {UserId} {Game} {Score}")]
    private static partial void LogScore(ILogger log, string userId, string game, int score);

    // Refusals are the client's doing and can come by the thousand: one line each only when debugging.
    [LoggerMessage(EventId = 3, Level = LogLevel.Debug, Message = "Refused {Exchange}: {Reason}")]
    private static partial void LogRefused(ILogger log, string exchange, string reason);
}
