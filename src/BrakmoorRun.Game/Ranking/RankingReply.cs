using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Ranking;

/// <summary>Reading the server's JSON replies: missing keys read as empty text, 0 or false.</summary>
internal static class RankingReply
{
    // A repeated key makes the object ambiguous: refused like any other malformed reply.
    private static readonly JsonDocumentOptions s_Strict = new() { AllowDuplicateProperties = false };

    private static readonly JsonSerializerOptions s_Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, WriteIndented = false };

    /// <summary>The reply as one JSON object, or null (logged) when it is anything else.</summary>
    public static JsonObject? Parse(HttpRequest request)
    {
        try
        {
            if (JsonNode.Parse(request.Text, documentOptions: s_Strict) is JsonObject reply)
            {
                return reply;
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
        }
        Log.Warning("Ranking reply from {0} is not a JSON object", request.Url);
        return null;
    }

    public static bool IsOk(JsonObject reply) => Text(reply["status"]) == "OK";

    /// <summary>Strings as they are, numbers and booleans as their JSON text, anything else empty.</summary>
    public static string Text(JsonNode? node)
    {
        if (node is not JsonValue value)
        {
            return "";
        }
        return value.GetValueKind() switch
        {
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.ToJsonString(),
            _ => "",
        };
    }

    public static int Int(JsonNode? node)
    {
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number)
        {
            return 0;
        }
        if (value.TryGetValue(out int whole))
        {
            return whole;
        }
        // A fraction or a number beyond 32 bits: the nearest 32-bit integer toward zero.
        double number = double.Parse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture);
        return (int)Math.Clamp(Math.Truncate(number), int.MinValue, int.MaxValue);
    }

    public static bool Bool(JsonNode? node) => node is JsonValue value && value.GetValueKind() == JsonValueKind.True;

    /// <summary>Logs the server's reason for a refusal: its message, else its list of errors.</summary>
    public static void ReportFailure(JsonObject reply)
    {
        string message = Text(reply["error_msg"]);
        if (message.Length > 0)
        {
            Log.Info("{0}", message);
        }
        else if (reply["errors"] is JsonArray errors)
        {
            Log.Info("{0}", errors.ToJsonString(s_Compact));
        }
    }
}
