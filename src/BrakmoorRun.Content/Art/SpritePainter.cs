/*
 * Paints sprites pixel by pixel into a byte array of four channels per pixel, red, green, blue,
 * alpha, with row 0 at the top. Each public method allocates its own array, computes a colour or
 * coverage for the pixels and stores it through Put, then hands the array to a new Sprite. Pixels
 * that are not written stay zero, which is fully transparent. The methods share no state, and the
 * random shapes depend on the seed passed in.
 */
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Art;

/// <summary>Paints small sprites in code: gradients, cloud strips, hill silhouettes, discs.</summary>
public static class SpritePainter
{
    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Sprite Gradient(string name, int width, int height, Color top, Color bottom)
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 lets the last row reach the bottom colour exactly: five rows
            // give 0, 0.25, 0.5, 0.75 and 1. The Max keeps a one-row sprite from dividing by zero.
            Color c = Color.Lerp(top, bottom, y / (float)Math.Max(1, height - 1));
            for (int x = 0; x < width; x++)
            {
                Put(px, width, x, y, c);
            }
        }
        return new Sprite(name, width, height, px);
    }

    /// <summary>A strip of soft white clouds on transparency that tiles horizontally.</summary>
    public static Sprite CloudStrip(string name, int width, int height, int seed)
    {
        var px = new byte[width * height * 4];
        var random = new EngineRandom(seed);
        // Integer division: a strip 400 wide gets 10 puffs, and one narrower than 40 gets none and
        // stays transparent.
        int puffs = width / 40;
        var centres = new (float X, float Y, float R)[puffs];
        for (int i = 0; i < puffs; i++)
        {
            // The draws come in the order x, y, radius, so reordering them changes the strip a
            // seed produces.
            centres[i] = (random.Range(0f, width), random.Range(height * 0.35f, height * 0.7f), random.Range(height * 0.15f, height * 0.32f));
        }
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float a = 0;
                foreach ((float cx, float cy, float r) in centres)
                {
                    // Wrap horizontally so the strip tiles without a seam.
                    float dx = MathF.Min(MathF.Abs(x - cx), width - MathF.Abs(x - cx));
                    // Stretching the vertical distance flattens the puffs: they fade out at 1.4
                    // radii sideways but at 0.875 radii up or down.
                    float dy = (y - cy) * 1.6f;
                    float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                    // Opaque up to 0.4 of the scaled distance, then a linear fade to nothing at
                    // 1.4. Taking the maximum, not the sum, keeps overlapping puffs from building
                    // up a hard bright core.
                    a = MathF.Max(a, Math.Clamp(1.4f - d, 0f, 1f));
                }
                float shade = 0.92f + 0.08f * (1f - y / (float)height);
                Put(px, width, x, y, new Color(shade, shade, 1f, MathF.Min(1f, a) * 0.95f));
            }
        }
        return new Sprite(name, width, height, px);
    }

    /// <summary>Layered hills (two tones) rising from the bottom edge, transparent above.</summary>
    public static Sprite Hills(string name, int width, int height, Color back, Color front, int seed)
    {
        var px = new byte[width * height * 4];
        var random = new EngineRandom(seed);
        float p1 = random.Range(0f, 6.28f);
        float p2 = random.Range(0f, 6.28f);
        for (int x = 0; x < width; x++)
        {
            // The width spans one full turn and the sines below use whole multiples of it, so the
            // right edge meets the left without a step.
            float u = x / (float)width * MathF.Tau;
            float backTop = height * (0.35f + 0.12f * MathF.Sin(u * 2 + p1) + 0.06f * MathF.Sin(u * 5 + p2));
            float frontTop = height * (0.6f + 0.1f * MathF.Sin(u * 3 + p2) + 0.04f * MathF.Sin(u * 7 + p1));
            for (int y = 0; y < height; y++)
            {
                // The front layer is tested first because it hides the back one. Front tops lie
                // between 0.46 and 0.74 of the height, back tops between 0.17 and 0.53.
                if (y >= frontTop)
                {
                    Put(px, width, x, y, front);
                }
                else if (y >= backTop)
                {
                    Put(px, width, x, y, back);
                }
            }
        }
        return new Sprite(name, width, height, px);
    }

    /// <summary>A filled disc with a soft edge (dots, round buttons).</summary>
    public static Sprite Disc(string name, int size, Color color)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Coverage drops from 1 to 0 over the outermost pixel of the radius, which softens
                // the edge; the corners lie beyond it and get 0.
                float a = Math.Clamp(r - d, 0f, 1f);
                Put(px, size, x, y, color.WithAlpha(color.A * a));
            }
        }
        return new Sprite(name, size, size, px);
    }

    /// <summary>A ring with a gap, for a spinning loading indicator.</summary>
    public static Sprite Spinner(string name, int size, Color color)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f;
        float inner = r * 0.62f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r;
                float dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Maps the angle to 0 to 1, used as opacity: about 0 just above the left end, 0.25
                // at the top, 0.5 at the right, 0.75 at the bottom and 1 back at the left. That
                // jump is the visible gap.
                float angle = MathF.Atan2(dy, dx) / MathF.Tau + 0.5f;
                float a = Math.Clamp(r - d, 0f, 1f) * Math.Clamp(d - inner, 0f, 1f) * angle;
                Put(px, size, x, y, color.WithAlpha(a));
            }
        }
        return new Sprite(name, size, size, px);
    }

    /// <summary>
    /// Overwrites the pixel without blending. Clamping comes first because a byte cannot hold
    /// values outside 0 to 255, and the cast truncates, so 0.5 becomes 127. The caller keeps x
    /// below width: a larger x would land in the next row.
    /// </summary>
    private static void Put(byte[] px, int width, int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255);
        px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255);
        px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255);
        px[i + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255);
    }
}
