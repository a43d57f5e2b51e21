/*
 * Builds the small sprites for items, lives and buttons without image files. Each icon method asks
 * the shared cache for its key; on a miss it hands Paint a function that maps a point to a colour,
 * and Paint samples that function over the pixel grid and packs the result into a sprite. A point
 * outside the shape returns the default colour, which adds nothing to the pixel. Item and
 * TravelItem pick an icon by slot, and a number outside their range gets the last icon.
 */
using System.Collections.Concurrent;
using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.PlainRun;

/// <summary>
/// The run display's coloured icons, painted in code from distance functions on a unit square
/// (x right, y down, −1 to 1) with 2×2 samples per pixel. Made once and shared.
/// </summary>
public static class RunIcons
{
    /// <summary>
    /// Pixels per side. Shapes are written in unit coordinates, so another size changes only
    /// sharpness and cost: 96 gives 36,864 samples and as many bytes per icon.
    /// </summary>
    private const int k_Size = 96;

    /// <summary>
    /// Keys must differ between icons, or one would be handed the other's sprite. Threads racing on
    /// a first request may both paint, but GetOrAdd gives them the one stored sprite.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Sprite> s_Cache = new();

    /// <summary>
    /// These four are also the main fills of their icons; the matching rims, facets and highlights
    /// are separate constants that do not follow a change here.
    /// </summary>
    public static readonly Color CoinGold = Color.FromHex(0xF6C33B);
    public static readonly Color GemBlue = Color.FromHex(0x4FD2E8);
    public static readonly Color StarPink = Color.FromHex(0xF07AB8);
    public static readonly Color HeartRed = Color.FromHex(0xE84A5F);

    /// <summary>The icon of item slot 1, 2 or 3 of the plain run: coin, gem, star.</summary>
    public static Sprite Item(int slot) => slot switch
    {
        1 => Coin(),
        2 => Gem(),
        _ => Star(),
    };

    /// <summary>The icon of item slot 1 to 4 of the travel run: medkit, passport, ticket, bible.</summary>
    public static Sprite TravelItem(int slot) => slot switch
    {
        1 => Medkit(),
        2 => Passport(),
        3 => Ticket(),
        _ => Bible(),
    };

    /// <summary>A white case with a red cross and a handle.</summary>
    public static Sprite Medkit() => s_Cache.GetOrAdd("medkit", _ => Paint("icon_medkit", p =>
    {
        // An arch: the outer box minus an inner one leaves a bar 0.12 thick and legs 0.14 wide,
        // reaching slightly below the body's top so no gap shows.
        bool handle = p.Y > -0.82f && p.Y < -0.5f && MathF.Abs(p.X) < 0.34f && !(p.Y > -0.7f && MathF.Abs(p.X) < 0.2f);
        bool body = MathF.Abs(p.X) < 0.86f && p.Y > -0.52f && p.Y < 0.72f && RoundedCorner(p, 0.86f, -0.52f, 0.72f, 0.16f);
        if (!body)
        {
            return handle ? Color.FromHex(0x8C8C8C) : default;
        }
        // The body runs from -0.52 to 0.72, so its middle, and the cross's, is at y = 0.1.
        Vector2 c = p - new Vector2(0f, 0.1f);
        bool cross = (MathF.Abs(c.X) < 0.14f && MathF.Abs(c.Y) < 0.42f) || (MathF.Abs(c.Y) < 0.14f && MathF.Abs(c.X) < 0.42f);
        if (cross)
        {
            return Color.FromHex(0xE0393E);
        }
        // A grey border 0.1 wide along all four sides of the case.
        bool rim = MathF.Abs(p.X) > 0.76f || p.Y < -0.42f || p.Y > 0.62f;
        return rim ? Color.FromHex(0xD9DEE3) : Color.White;
    }));

    /// <summary>A dark red booklet with a golden globe on its cover.</summary>
    public static Sprite Passport() => s_Cache.GetOrAdd("passport", _ => Paint("icon_passport", p =>
    {
        if (MathF.Abs(p.X) > 0.62f || MathF.Abs(p.Y) > 0.86f || !RoundedCorner(p, 0.62f, -0.86f, 0.86f, 0.1f))
        {
            return default;
        }
        Color gold = Color.FromHex(0xF2C94C);
        Vector2 g = p - new Vector2(0f, -0.12f);
        float d = g.Length();
        // Ring, two straight axes, then a curved meridian on each side. The meridian is half an
        // ellipse 0.16 wide; 0.13 is about 0.36 squared, so it closes at the ring's poles.
        bool globe = (d < 0.36f && d > 0.29f) || (d < 0.36f && (MathF.Abs(g.X) < 0.035f || MathF.Abs(g.Y) < 0.035f))
            || (d < 0.36f && MathF.Abs(MathF.Abs(g.X) - 0.16f * MathF.Sqrt(MathF.Max(0f, 1f - g.Y * g.Y / 0.13f))) < 0.03f);
        bool line = MathF.Abs(p.Y - 0.52f) < 0.04f && MathF.Abs(p.X) < 0.36f;
        if (globe || line)
        {
            return gold;
        }
        return p.X < -0.5f ? Color.FromHex(0x6E1E2A) : Color.FromHex(0x8E2A3B);
    }));

    /// <summary>A pale blue ticket with notched ends and a torn-off stub.</summary>
    public static Sprite Ticket() => s_Cache.GetOrAdd("ticket", _ => Paint("icon_ticket", p =>
    {
        if (MathF.Abs(p.X) > 0.9f || MathF.Abs(p.Y) > 0.5f)
        {
            return default;
        }
        // Half-round notches in the middle of both ends.
        if (Vector2.Distance(new Vector2(MathF.Abs(p.X), p.Y), new Vector2(0.9f, 0f)) < 0.18f)
        {
            return default;
        }
        // Bands 0.1 high, counted from the top edge; even ones are cut out and odd ones stay as
        // bridges holding the stub.
        bool perforation = MathF.Abs(p.X - 0.42f) < 0.03f && (int)MathF.Floor((p.Y + 0.5f) / 0.1f) % 2 == 0;
        if (perforation)
        {
            return default;
        }
        bool stripe = p.X < 0.42f && MathF.Abs(p.Y + 0.05f) < 0.07f && p.X > -0.7f;
        bool text = p.X < 0.2f && p.X > -0.7f && MathF.Abs(p.Y - 0.2f) < 0.035f;
        if (stripe)
        {
            return Color.FromHex(0x2F80ED);
        }
        if (text)
        {
            return Color.FromHex(0x5B6B7A);
        }
        return p.X > 0.42f ? Color.FromHex(0x9DD1F5) : Color.FromHex(0xD6EEFC);
    }));

    /// <summary>A black book with a golden cross and page edges.</summary>
    public static Sprite Bible() => s_Cache.GetOrAdd("bible", _ => Paint("icon_bible", p =>
    {
        if (p.X < -0.66f || p.X > 0.7f || MathF.Abs(p.Y) > 0.86f)
        {
            return default;
        }
        if (p.X > 0.58f)
        {
            // The edges of the pages.
            return (int)MathF.Floor((p.Y + 1f) / 0.08f) % 2 == 0 ? Color.FromHex(0xF5EBD3) : Color.FromHex(0xE1D3B0);
        }
        Vector2 c = p - new Vector2(-0.02f, -0.08f);
        // The crossbar sits 0.14 above the upright's middle, since y grows downwards.
        bool cross = (MathF.Abs(c.X) < 0.07f && MathF.Abs(c.Y) < 0.46f) || (MathF.Abs(c.Y + 0.14f) < 0.07f && MathF.Abs(c.X) < 0.28f);
        if (cross)
        {
            return Color.FromHex(0xF2C94C);
        }
        return p.X < -0.54f ? Color.FromHex(0x1C1C24) : Color.FromHex(0x33333F);
    }));

    // Inside a box of half width w from top to bottom whose corners are rounded by r.
    private static bool RoundedCorner(Vector2 p, float w, float top, float bottom, float r)
    {
        // Only corners are judged here: a point beyond a straight side can still pass, so callers
        // check the box limits first. With w 0.86, top -0.52 and r 0.16, the point (0.84, -0.5)
        // gives x = y = 0.14; 0.0392 exceeds 0.0256, so it is cut off.
        float x = MathF.Abs(p.X) - (w - r);
        float y = p.Y < top + r ? top + r - p.Y : p.Y > bottom - r ? p.Y - (bottom - r) : 0f;
        return x <= 0f || y <= 0f || x * x + y * y <= r * r;
    }

    public static Sprite Coin() => s_Cache.GetOrAdd("coin", _ => Paint("icon_coin", p =>
    {
        float d = p.Length();
        if (d > 0.92f)
        {
            return default;
        }
        Color rim = Color.FromHex(0xC98A17);
        Color face = d > 0.74f ? rim : CoinGold;
        // A raised bar in the middle and a highlight towards the top left.
        if (MathF.Abs(p.X) < 0.14f && MathF.Abs(p.Y) < 0.42f)
        {
            face = Color.FromHex(0xFFE38A);
        }
        // Fades linearly from 1 at the highlight's centre to 0 at distance 0.35; halfway out, the
        // face is blended 30% towards white.
        float shine = MathF.Max(0f, 1f - Vector2.Distance(p, new Vector2(-0.35f, -0.4f)) / 0.35f);
        return Color.Lerp(face, Color.White, shine * 0.6f);
    }));

    public static Sprite Gem() => s_Cache.GetOrAdd("gem", _ => Paint("icon_gem", p =>
    {
        // A cut stone: flat table on top, point at the bottom.
        float top = -0.55f;
        if (p.Y < top || p.Y > 0.9f)
        {
            return default;
        }
        // Widens from 0.55 at the top to 0.9 at y = -0.15, then narrows to 0 at y = 0.9. Both
        // formulas give 0.9 at the joint, so the outline has no step.
        float halfWidth = p.Y < -0.15f ? 0.55f + (p.Y - top) / 0.4f * 0.35f : 0.9f * (0.9f - p.Y) / 1.05f;
        if (MathF.Abs(p.X) > halfWidth)
        {
            return default;
        }
        if (p.Y < -0.15f)
        {
            return Color.FromHex(0xA9F1FA);
        }
        return p.X < 0 ? GemBlue : Color.FromHex(0x2AA6C6);
    }));

    /// <summary>
    /// The corners are worked out once per painting, outside the function that runs for every
    /// sample.
    /// </summary>
    public static Sprite Star() => s_Cache.GetOrAdd("star", _ =>
    {
        // Ten corners, alternating between the points and the notches, the top point upwards.
        var corners = new Vector2[10];
        for (int i = 0; i < corners.Length; i++)
        {
            float radius = i % 2 == 0 ? 0.98f : 0.42f;
            float angle = MathF.PI * i / 5f;
            // The 0.08 shift centres the star by height: the top point lands at -0.90 and the two
            // lowest at about 0.87.
            corners[i] = new Vector2(MathF.Sin(angle) * radius, -MathF.Cos(angle) * radius + 0.08f);
        }
        return Paint("icon_star", p =>
        {
            if (!Inside(corners, p))
            {
                return default;
            }
            return p.Length() < 0.3f ? Color.FromHex(0xFFC1E0) : StarPink;
        });
    });

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray going right from the point; an odd count
    /// means inside.
    /// </summary>
    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i];
            Vector2 b = polygon[j];
            // The first condition also rules out level edges, so the division never meets a zero
            // height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    public static Sprite Heart() => s_Cache.GetOrAdd("heart", _ => Paint("icon_heart", p =>
    {
        // Two discs and a point, the classic shape.
        Vector2 q = new(MathF.Abs(p.X), p.Y);
        bool lobe = Vector2.Distance(q, new Vector2(0.42f, -0.3f)) < 0.46f;
        // At y = -0.3 the wedge is about 0.90 wide on each side, close to the lobe's outer reach
        // of 0.88, and it closes at y = 0.85.
        bool point = q.Y >= -0.3f && q.Y < 0.85f && q.X < (0.85f - q.Y) * 0.78f;
        if (!lobe && !point)
        {
            return default;
        }
        // Measured from the unmirrored point, so only the left lobe shines.
        float shine = MathF.Max(0f, 1f - Vector2.Distance(p, new Vector2(-0.42f, -0.42f)) / 0.25f);
        return Color.Lerp(HeartRed, Color.White, shine * 0.7f);
    }));

    /// <summary>Two upright bars.</summary>
    public static Sprite PauseBars() => s_Cache.GetOrAdd("pause", _ => Paint("icon_pause", p =>
        MathF.Abs(p.Y) < 0.6f && MathF.Abs(MathF.Abs(p.X) - 0.3f) < 0.14f ? Color.White : default));

    /// <summary>A cog wheel with eight teeth and a hole.</summary>
    public static Sprite Gear() => s_Cache.GetOrAdd("gear", _ => Paint("icon_gear", p =>
    {
        float d = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        // The cosine peaks eight times per turn; above 0.15 the rim reaches 0.82, otherwise 0.62,
        // which makes the teeth slightly narrower than the gaps.
        float teeth = MathF.Cos(angle * 8f) > 0.15f ? 0.82f : 0.62f;
        return d < teeth && d > 0.26f ? Color.White : default;
    }));

    private static Sprite Paint(string name, Func<Vector2, Color> shape)
    {
        var px = new byte[k_Size * k_Size * 4];
        for (int y = 0; y < k_Size; y++)
        {
            for (int x = 0; x < k_Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int s = 0; s < 4; s++)
                {
                    // Samples lie a quarter and three quarters across the pixel; bit 0 of s picks
                    // the column and bit 1 the row.
                    float sx = (x + 0.25f + 0.5f * (s & 1)) / k_Size * 2f - 1f;
                    float sy = (y + 0.25f + 0.5f * (s >> 1)) / k_Size * 2f - 1f;
                    Color c = shape(new Vector2(sx, sy));
                    // Colours are weighted by alpha, so empty samples do not darken the edges. One
                    // opaque white sample in four gives white with alpha 64.
                    r += c.R * c.A;
                    g += c.G * c.A;
                    b += c.B * c.A;
                    a += c.A;
                }
                int i = (y * k_Size + x) * 4;
                // Skipping empty pixels avoids dividing by zero and leaves their bytes at 0.
                if (a > 0f)
                {
                    px[i] = ToByte(r / a);
                    px[i + 1] = ToByte(g / a);
                    px[i + 2] = ToByte(b / a);
                }
                px[i + 3] = ToByte(a / 4f);
            }
        }
        return new Sprite(name, k_Size, k_Size, px);
    }

    /// <summary>
    /// Rounds to the nearest step and clamps before the cast, which could otherwise wrap around.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
