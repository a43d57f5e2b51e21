using System.Text.Json;
using System.Text.Json.Nodes;

namespace BrakmoorRun.Platform;

/// <summary>Figures for the session report; subsystems add theirs, the host writes the JSON at exit.</summary>
public sealed class SessionReport
{
    private readonly JsonObject m_Values = new();
    private readonly JsonArray m_Runs = new();

    /// <summary>Raised as the report is written, so figures kept live need not be copied in every frame.</summary>
    public event Action<SessionReport>? Writing;

    public void Set(string key, JsonNode? value) => m_Values[key] = value;

    public void Set(string key, double value) => m_Values[key] = value;

    public void Set(string key, long value) => m_Values[key] = value;

    public void Set(string key, string value) => m_Values[key] = value;

    public JsonNode? Get(string key) => m_Values[key];

    /// <summary>Adds one finished run's figures (the "runs" array).</summary>
    public void AddRun(JsonObject run) => m_Runs.Add(run);

    public int RunCount => m_Runs.Count;

    public string ToJson(World world)
    {
        Writing?.Invoke(this);
        var root = new JsonObject
        {
            ["frames"] = world.Clock.FrameCount,
            ["gameSeconds"] = Math.Round(world.Clock.TimeAsDouble, 3),
        };
        foreach (KeyValuePair<string, JsonNode?> pair in m_Values)
        {
            root[pair.Key] = pair.Value?.DeepClone();
        }
        root["logLines"] = new JsonObject
        {
            ["information"] = Log.InformationCount,
            ["warning"] = Log.WarningCount,
            ["error"] = Log.ErrorCount,
        };
        root["exceptions"] = World.ExceptionCount;
        if (m_Runs.Count > 0)
        {
            root["runs"] = m_Runs.DeepClone();
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }
}
