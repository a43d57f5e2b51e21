/*
 * Paints sprites pixel by pixel into RGBA byte buffers, so no image assets are loaded here. The
 * public accessors read lazy entries, so a picture is painted on its first request and the same
 * instance is handed out after that. Medals and badges give Paint a function from a pixel's centre
 * to its colour, while row backgrounds fill their own buffer. Shapes are signed distances,
 * positive inside, which Edge turns into alpha, and Put stores the result.
 */
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Ui;

/// <summary>
/// The ranking rows' pictures, painted in their own colours (a row swaps pictures, not tints):
/// medals behind the rank number, badges beside the name, and the two row backgrounds.
/// </summary>
public static class RankingSprites
{
    /// <summary>
    /// The numbers are indices into s_Metal, s_Medals and s_Badges, so a new place also needs a
    /// metal colour and a longer array in Make.
    /// </summary>
    public enum Place
    {
        Gold = 0,
        Silver = 1,
        Bronze = 2,
        Loser = 3,
    }

    private const int k_MedalSize = 64;
    private const int k_BadgeSize = 56;

    private static readonly Color[] s_Metal =
    {
        Color.FromHex(0xF4C430),
        Color.FromHex(0xC9D1DC),
        Color.FromHex(0xCD7F32),
        Color.FromHex(0xA9B3D1),
    };

    private static readonly Lazy<Sprite>[] s_Medals = Make(p => Medal(p));
    private static readonly Lazy<Sprite>[] s_Badges = Make(p => Badge(p));
    /// <summary>
    /// Fill and edge are the same colour here, so this row shows no border.
    /// </summary>
    private static readonly Lazy<Sprite> s_Default = new(() => Row("RowDefault", UiPalette.PanelRaised, UiPalette.PanelRaised));
    private static readonly Lazy<Sprite> s_Highlighted = new(() => Row("RowHighlighted", Color.FromHex(0x2F8F7A), UiPalette.Accent));

    public static Sprite MedalOf(Place place) => s_Medals[(int)place].Value;

    public static Sprite BadgeOf(Place place) => s_Badges[(int)place].Value;

    public static Sprite DefaultBackground => s_Default.Value;

    public static Sprite HighlightedBackground => s_Highlighted.Value;

    private static Lazy<Sprite>[] Make(Func<Place, Sprite> paint)
    {
        var sprites = new Lazy<Sprite>[4];
        for (int i = 0; i < sprites.Length; i++)
        {
            // The lambda runs long after the loop has ended, so it must capture a local of this
            // pass; capturing i would give each entry the final value, 4.
            Place place = (Place)i;
            sprites[i] = new Lazy<Sprite>(() => paint(place));
        }
        return sprites;
    }

    /// <summary>A round medal with a rim and a shine; the common place gets a plain dark disc.</summary>
    private static Sprite Medal(Place place)
    {
        Color metal = s_Metal[(int)place];
        Color rim = Color.Lerp(metal, Color.Black, 0.35f);
        Color shine = Color.Lerp(metal, Color.White, 0.45f);
        bool plain = place == Place.Loser;
        return Paint("Medal" + place, k_MedalSize, (x, y) =>
        {
            float c = k_MedalSize * 0.5f;
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            // The radius is 31 in a 64-pixel picture, which leaves the soft edge room to fade out
            // before the border.
            float cover = Edge(c - 1f - d);
            if (cover <= 0f)
            {
                return Color.Clear;
            }
            // The rim covers distances from 25 to 31. Inside it the blend runs along the diagonal:
            // 0.7 of the way to metal at the centre (64 / 128 + 0.2), and pure metal once x + y
            // passes about 102.
            Color ink = plain ? metal : d > c - 7f ? rim : Color.Lerp(shine, metal, Math.Clamp((x + y) / (2f * k_MedalSize) + 0.2f, 0f, 1f));
            return ink.WithAlpha(cover);
        });
    }

    /// <summary>A five-pointed star on a ribbon for the first three; a small hollow ring for the rest.</summary>
    private static Sprite Badge(Place place)
    {
        Color metal = s_Metal[(int)place];
        if (place == Place.Loser)
        {
            Color ring = UiPalette.TextMuted;
            return Paint("BadgeLoser", k_BadgeSize, (x, y) =>
            {
                float c = k_BadgeSize * 0.5f;
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // The smaller of the outer and inner coverages leaves only the band between radii
                // 8.4 and 12.6.
                return ring.WithAlpha(MathF.Min(Edge(c * 0.45f - d), Edge(d - c * 0.3f)));
            });
        }
        Color ribbon = place switch
        {
            Place.Gold => Color.FromHex(0xD64545),
            Place.Silver => Color.FromHex(0x3D7DD8),
            _ => Color.FromHex(0x3CA55C),
        };
        return Paint("Badge" + place, k_BadgeSize, (x, y) =>
        {
            float c = k_BadgeSize * 0.5f;
            // The centre sits a little above the middle, at y = 25.2, to leave room for the tails.
            float star = Star(x - c, y - c * 0.9f, c * 0.78f, c * 0.34f);
            if (star > 0f)
            {
                return metal.WithAlpha(star);
            }
            // Two ribbon tails below the star.
            bool tail = y > c * 1.25f && (MathF.Abs(x - c * 0.7f) < c * 0.16f || MathF.Abs(x - c * 1.3f) < c * 0.16f);
            return tail ? ribbon : Color.Clear;
        });
    }

    private static Sprite Row(string name, Color fill, Color edge)
    {
        const int k_Width = 256;
        const int k_Height = 48;
        const float k_Radius = 12f;
        var px = new byte[k_Width * k_Height * 4];
        for (int y = 0; y < k_Height; y++)
        {
            for (int x = 0; x < k_Width; x++)
            {
                float dx = MathF.Max(MathF.Max(k_Radius - (x + 0.5f), x + 0.5f - (k_Width - k_Radius)), 0f);
                // dx and dy are zero except within 12 pixels of a side, so inside is capped at 12
                // and only corners curve. On a straight side the first three pixels give 0.5, 1.5
                // and 2.5, hence a three-pixel border.
                float dy = MathF.Max(MathF.Max(k_Radius - (y + 0.5f), y + 0.5f - (k_Height - k_Radius)), 0f);
                float inside = k_Radius - MathF.Sqrt(dx * dx + dy * dy);
                Color c = inside < 3f ? edge : fill;
                Put(px, k_Width, x, y, c.WithAlpha(Edge(inside)));
            }
        }
        return new Sprite(name, k_Width, k_Height, px);
    }

    /// <summary>Coverage of a five-pointed star centred on the origin (y down), by its outer and inner radius.</summary>
    private static float Star(float x, float y, float outer, float inner)
    {
        float angle = MathF.Atan2(x, -y);
        float sector = MathF.Tau / 5f;
        // Atan2 can return negative angles and % keeps the sign, so a sector is added and the
        // remainder taken again: -10° becomes 62°, then 26° from the sector's middle.
        float a = ((angle % sector) + sector) % sector - sector * 0.5f;
        // Radius of the star's edge at this angle: linear between a point and its neighbouring notch.
        float t = MathF.Abs(a) / (sector * 0.5f);
        float edge = outer + (inner - outer) * t;
        return Edge(edge - MathF.Sqrt(x * x + y * y));
    }

    private static Sprite Paint(string name, int size, Func<float, float, Color> colour)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Put(px, size, x, y, colour(x + 0.5f, y + 0.5f));
            }
        }
        return new Sprite(name, size, size, px);
    }

    /// <summary>
    /// Exactly on the outline coverage is 0.5; it reaches 0 or 1 half a pixel to either side.
    /// </summary>
    private static float Edge(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    private static void Put(byte[] px, int width, int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        // Clamping comes first because a byte cast cannot hold values outside 0 to 255; the cast
        // then drops the fraction, so 0.5 is stored as 127.
        px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255);
        px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255);
        px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255);
        px[i + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255);
    }
}
