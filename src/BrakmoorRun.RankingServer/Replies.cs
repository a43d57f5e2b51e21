/*
 * Builds the service's JSON replies and sends them on the current response. The named replies hand
 * a callback to Write, which sets the status and headers, wraps the callback's properties in one
 * object and flushes it. Leaderboards have a second path: LeaderboardBytes renders the reply into
 * an array that can be kept, and Bytes sends such an array as it stands. Both paths share
 * LeaderboardBody, so a cached leaderboard and a fresh one have the same shape.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using BrakmoorRun.RankingServer.Storage;
using Microsoft.AspNetCore.Http;

namespace BrakmoorRun.RankingServer;

/// <summary>The JSON replies, in the shapes the game's client reads.</summary>
public static class Replies
{
    /// <summary>
    /// The relaxed encoder leaves letters such as "é" and characters such as "&lt;" or "&amp;"
    /// unescaped, so the output is fit for a JSON body but not for pasting into HTML.
    /// </summary>
    private static readonly JsonWriterOptions s_Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static Task Ok(HttpContext context) => Write(context, StatusCodes.Status200OK, static w => w.WriteString("status", "OK"));

    public static Task LoggedIn(HttpContext context, string userId) => Write(context, StatusCodes.Status200OK, w =>
    {
        w.WriteString("status", "OK");
        w.WriteString("user_id", userId);
    });

    /// <summary>The first <paramref name="count"/> rows; the row of <paramref name="playerId"/> (if any) has "isPlayer" true.</summary>
    public static Task Leaderboard(HttpContext context, IReadOnlyList<LeaderboardRow> rows, int count, string? playerId) =>
        Write(context, StatusCodes.Status200OK, w => LeaderboardBody(w, rows, count, playerId));

    /// <summary>The whole reply for a request without a session, kept for repeated requests.</summary>
    public static byte[] LeaderboardBytes(IReadOnlyList<LeaderboardRow> rows, int count)
    {
        // Only a starting capacity, which grows when names run long: 10 rows start at 128 + 96 *
        // 10 = 1088 bytes.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128 + 96 * Math.Min(count, rows.Count));
        using (var writer = new Utf8JsonWriter(buffer, s_Options))
        {
            writer.WriteStartObject();
            // With a null player every "isPlayer" is false, so the bytes do not depend on who
            // asks.
            LeaderboardBody(writer, rows, count, null);
            writer.WriteEndObject();
        }
        // Read only after the writer's disposal, which flushes its last bytes into the buffer.
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The headers repeat those in Write; change both together, or cached and fresh replies will
    /// differ.
    /// </summary>
    public static async Task Bytes(HttpContext context, byte[] body)
    {
        HttpResponse response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        response.Headers.CacheControl = "no-store";
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
    }

    private static void LeaderboardBody(Utf8JsonWriter w, IReadOnlyList<LeaderboardRow> rows, int count, string? playerId)
    {
        w.WriteString("status", "OK");
        w.WriteStartArray("result");
        int shown = Math.Min(count, rows.Count);
        for (int i = 0; i < shown; i++)
        {
            LeaderboardRow row = rows[i];
            w.WriteStartObject();
            // The position comes from the index alone, so rows must arrive already ranked, and
            // equal scores still get different positions.
            w.WriteNumber("position", i + 1);
            w.WriteString("username", row.Name);
            w.WriteString("city", row.City);
            w.WriteString("club", row.Club);
            w.WriteNumber("score", row.Score);
            w.WriteBoolean("isPlayer", playerId != null && string.Equals(row.UserId, playerId, StringComparison.Ordinal));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>A refusal the client logs: "error_msg" has the reason.</summary>
    public static Task Fail(HttpContext context, string message, int status = StatusCodes.Status200OK) => Write(context, status, w =>
    {
        // Unless the caller passes a status this goes out as HTTP 200, so the refusal shows only
        // in the body.
        w.WriteString("status", "FAIL");
        w.WriteString("error_msg", message);
    });

    /// <summary>A refusal of form fields: "error_msg" is empty and "errors" lists each field.</summary>
    public static Task FieldErrors(HttpContext context, IReadOnlyList<KeyValuePair<string, string>> errors) => Write(context, StatusCodes.Status200OK, w =>
    {
        w.WriteString("status", "FAIL");
        w.WriteString("error_msg", "");
        w.WriteStartArray("errors");
        foreach (KeyValuePair<string, string> error in errors)
        {
            w.WriteStartObject();
            w.WriteString("field", error.Key);
            w.WriteString("message", error.Value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    /// <summary>
    /// The callback writes properties only, since the enclosing object is opened and closed here.
    /// </summary>
    private static async Task Write(HttpContext context, int status, Action<Utf8JsonWriter> body)
    {
        HttpResponse response = context.Response;
        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        response.Headers.CacheControl = "no-store";
        await using (var writer = new Utf8JsonWriter(response.BodyWriter, s_Options))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }
        // Disposing the JSON writer only hands its bytes to BodyWriter; this flush sends them, and
        // is cancelled if the client disconnects.
        await response.BodyWriter.FlushAsync(context.RequestAborted).ConfigureAwait(false);
    }
}
