using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Characters;

/// <summary>
/// The game's characters: three for the plain run and five for the travel run, each told apart by
/// its outline (size, build, headwear, robe or pack) as much as by its colours.
/// </summary>
public static class CharacterCatalog
{
    private static Color C(uint rgb) => Color.FromHex(rgb);

    private static readonly Color s_LightSkin = C(0xF1C9A5);
    private static readonly Color s_MidSkin = C(0xC98E63);
    private static readonly Color s_DarkSkin = C(0x7A4E32);

    /// <summary>The plain run: a tall sprinter, a cyclist with a ponytail, a stocky farmer under a straw hat.</summary>
    public static readonly CharacterLook[] Plain =
    {
        new("Bram", 1.06f, 0.92f, 1.0f, s_LightSkin, C(0x3B2A1E), C(0xD8342C), C(0x2B2F3A), C(0xF4F4F4), C(0xFFFFFF), Headwear.ShortHair, Outfit.None),
        new("Ilse", 0.96f, 0.9f, 1.05f, s_MidSkin, C(0xE8B84A), C(0xF2C230), C(0x2E5DA8), C(0x2B2B2B), C(0x2E5DA8), Headwear.Ponytail, Outfit.Scarf),
        new("Otto", 0.9f, 1.32f, 1.1f, s_LightSkin, C(0x7A5A3A), C(0x4F8A3A), C(0x5A4632), C(0x5A3A22), C(0xE9CF7C), Headwear.StrawHat, Outfit.Belly),
    };

    /// <summary>
    /// The travel run: a hooded pilgrim in a long robe, a backpacker, a nurse, a priest and a child.
    /// </summary>
    public static readonly CharacterLook[] Travel =
    {
        new("Vesna", 1.0f, 0.95f, 1.0f, s_LightSkin, C(0x2A1F1A), C(0x6A3E8E), C(0x4A2C66), C(0x3A2A20), C(0x8E62B8), Headwear.Hood, Outfit.Robe),
        new("Tomas", 1.02f, 1.0f, 1.0f, s_DarkSkin, C(0x1E1A18), C(0x1E9C9A), C(0xB89C6A), C(0x6A4A2A), C(0xE07A2E), Headwear.BucketHat, Outfit.Backpack | Outfit.Shorts),
        new("Mira", 0.95f, 0.9f, 1.02f, s_MidSkin, C(0x4A2A1A), C(0xF4F4F4), C(0xF4F4F4), C(0xF4F4F4), C(0xD8283A), Headwear.Bun, Outfit.Cross | Outfit.Satchel),
        new("Aurel", 1.04f, 1.22f, 1.0f, s_LightSkin, C(0x9A9A9A), C(0x1F1F24), C(0x1F1F24), C(0x111111), C(0xF4F4F4), Headwear.PriestHat, Outfit.Robe | Outfit.Collar | Outfit.Belly),
        new("Pip", 0.72f, 1.0f, 1.35f, s_LightSkin, C(0xC8602A), C(0xF08A24), C(0x2F6FC8), C(0xE8E8E8), C(0x2BB673), Headwear.Cap, Outfit.Shorts),
    };
}
