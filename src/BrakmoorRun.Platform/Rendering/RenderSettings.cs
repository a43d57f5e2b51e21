using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// The scene's light, sky, fog and far ground. The sky shades from <see cref="SkyColor"/> overhead
/// down to <see cref="FogColor"/> at the horizon, where the fogged ground meets it.
/// </summary>
public sealed class RenderSettings
{
    public Color SkyColor { get; set; } = Color.FromHex(0x8EC9F0);
    public Color FogColor { get; set; } = Color.FromHex(0xBFDDF2);

    /// <summary>A plain of this colour out to the horizon under the built world (none: the sky shows past its edge).</summary>
    public Color? GroundColor { get; set; }

    /// <summary>The plain's height: below every surface of the world, water and river banks included.</summary>
    public float GroundHeight { get; set; } = -1.3f;

    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 160f;
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.35f));
    public Color LightColor { get; set; } = new(0.8f, 0.8f, 0.78f);
    public Color AmbientColor { get; set; } = Color.FromHex(0x6A7280);
}
