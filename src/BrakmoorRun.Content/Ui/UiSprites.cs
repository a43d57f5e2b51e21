using System.Collections.Concurrent;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Ui;

/// <summary>
/// White pictures with soft edges, drawn in code and tinted by the image colour: rounded panels,
/// circles, a loading ring, a checkmark. Made once per size and shared (builders run on loading
/// threads, hence the concurrent cache).
/// </summary>
public static class UiSprites
{
    // Sprites are drawn at half the canvas size: one canvas unit is under a pixel on most windows.
    private const float k_Resolution = 0.5f;

    private static readonly ConcurrentDictionary<string, Sprite> s_Cache = new();

    /// <summary>A rounded rectangle for an element of this size (canvas units).</summary>
    public static Sprite RoundedRect(float width, float height, float radius = UiPalette.CornerRadius)
    {
        int w = Pixels(width);
        int h = Pixels(height);
        float r = MathF.Min(radius * k_Resolution, MathF.Min(w, h) * 0.5f);
        return s_Cache.GetOrAdd($"rect:{w}x{h}:{r}", _ => Draw("RoundedRect", w, h, (x, y) =>
        {
            float dx = MathF.Max(MathF.Max(r - x, x - (w - r)), 0f);
            float dy = MathF.Max(MathF.Max(r - y, y - (h - r)), 0f);
            return Edge(r - MathF.Sqrt(dx * dx + dy * dy));
        }));
    }

    public static Sprite Circle(float diameter)
    {
        int d = Pixels(diameter);
        return s_Cache.GetOrAdd($"circle:{d}", _ => Draw("Circle", d, d, (x, y) =>
        {
            float c = d * 0.5f;
            return Edge(c - MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)));
        }));
    }

    /// <summary>A ring with a fading tail and a gap: turning it reads as "loading".</summary>
    public static Sprite LoadingRing(float diameter)
    {
        int d = Pixels(diameter);
        return s_Cache.GetOrAdd($"ring:{d}", _ => Draw("LoadingRing", d, d, (x, y) =>
        {
            float c = d * 0.5f;
            float dist = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            float thickness = d * 0.12f;
            float ring = MathF.Min(Edge(c - dist), Edge(dist - (c - thickness)));
            float angle = (MathF.Atan2(y - c, x - c) / (2f * MathF.PI) + 1f) % 1f;
            return ring * MathF.Max(0f, (angle - 0.15f) / 0.85f);
        }));
    }

    /// <summary>A tick mark for toggles.</summary>
    public static Sprite Check(float size)
    {
        int s = Pixels(size);
        return s_Cache.GetOrAdd($"check:{s}", _ => Draw("Check", s, s, (x, y) =>
        {
            // Two strokes: short down-right, long up-right (rows from the top).
            float t = s * 0.11f;
            float a = Segment(x, y, s * 0.18f, s * 0.52f, s * 0.42f, s * 0.76f);
            float b = Segment(x, y, s * 0.42f, s * 0.76f, s * 0.84f, s * 0.26f);
            return Edge(t - MathF.Min(a, b));
        }));
    }

    private static int Pixels(float units) => Math.Clamp((int)MathF.Round(units * k_Resolution), 2, 1024);

    private static float Edge(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax;
        float vy = by - ay;
        float t = Math.Clamp(((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy), 0f, 1f);
        float dx = px - (ax + vx * t);
        float dy = py - (ay + vy * t);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static Sprite Draw(string name, int width, int height, Func<float, float, float> coverage)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                rgba[i] = 255;
                rgba[i + 1] = 255;
                rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(coverage(x + 0.5f, y + 0.5f) * 255f);
            }
        }
        return new Sprite(name, width, height, rgba);
    }
}
