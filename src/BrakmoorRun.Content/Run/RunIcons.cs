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
    private const int k_Size = 96;

    private static readonly ConcurrentDictionary<string, Sprite> s_Cache = new();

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

    public static Sprite Star() => s_Cache.GetOrAdd("star", _ =>
    {
        // Ten corners, alternating between the points and the notches, the top point upwards.
        var corners = new Vector2[10];
        for (int i = 0; i < corners.Length; i++)
        {
            float radius = i % 2 == 0 ? 0.98f : 0.42f;
            float angle = MathF.PI * i / 5f;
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

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i];
            Vector2 b = polygon[j];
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
        bool point = q.Y >= -0.3f && q.Y < 0.85f && q.X < (0.85f - q.Y) * 0.78f;
        if (!lobe && !point)
        {
            return default;
        }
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
                    float sx = (x + 0.25f + 0.5f * (s & 1)) / k_Size * 2f - 1f;
                    float sy = (y + 0.25f + 0.5f * (s >> 1)) / k_Size * 2f - 1f;
                    Color c = shape(new Vector2(sx, sy));
                    r += c.R * c.A;
                    g += c.G * c.A;
                    b += c.B * c.A;
                    a += c.A;
                }
                int i = (y * k_Size + x) * 4;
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

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
