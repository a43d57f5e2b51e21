namespace BrakmoorRun.Platform;

/// <summary>
/// How a mesh is shaded: a tint multiplied with the vertex colours, and named float properties
/// ("_FresnelPower" drives the rim glow; "_Alpha" fades).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> m_Floats = new();

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>A copy with its own properties (per-instance materials).</summary>
    public Material(Material other)
    {
        Name = other.Name;
        Color = other.Color;
        Unlit = other.Unlit;
        foreach (KeyValuePair<string, float> pair in other.m_Floats)
        {
            m_Floats[pair.Key] = pair.Value;
        }
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>Drawn without light or fog (sky, glow shells).</summary>
    public bool Unlit { get; set; }

    public bool HasProperty(string name) => m_Floats.ContainsKey(name);

    public float GetFloat(string name) => m_Floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetFloat(string name, float value) => m_Floats[name] = value;
}
