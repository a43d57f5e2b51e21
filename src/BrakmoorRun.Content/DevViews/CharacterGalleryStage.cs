using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.DevViews;

/// <summary>Sets the gallery's light, sky and fog when its scene comes in.</summary>
public sealed class CharacterGalleryStage : Component
{
    protected override void OnCreate()
    {
        World.Rendering.Settings = new RenderSettings
        {
            SkyColor = Color.FromHex(0xA8D4F0),
            FogColor = Color.FromHex(0xCFE6F5),
            FogStart = 30f,
            FogEnd = 120f,
            LightDirection = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-0.35f, -1f, -0.45f)),
            AmbientColor = Color.FromHex(0x7A8294),
        };
    }
}
