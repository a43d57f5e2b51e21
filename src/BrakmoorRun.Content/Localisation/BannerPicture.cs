using System.Globalization;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Localisation;

/// <summary>
/// Builds the localised banner pictures: a line of capitals in a small block font on a coloured
/// plate with a darker rim. The text and colours come from the picture table, so a translator can
/// change a banner without touching code.
/// </summary>
public static class BannerPicture
{
    private const int k_Scale = 4;
    private const int k_Padding = 12;
    private const int k_Rim = 3;
    private const int k_GlyphWidth = PixelFont.Columns;
    private const int k_GlyphHeight = PixelFont.Rows;

    /// <summary>Whether the font can draw the character (after upper-casing).</summary>
    public static bool CanDraw(char c) => PixelFont.TryGetGlyph(c, out _);

    /// <summary>The banner picture; characters the font lacks are left blank, with one warning.</summary>
    public static Sprite Build(string name, string text, Color background, Color foreground)
    {
        string upper = text.ToUpperInvariant();
        int advance = (k_GlyphWidth + 1) * k_Scale;
        int width = Math.Max(1, upper.Length) * advance - k_Scale + 2 * k_Padding;
        int height = k_GlyphHeight * k_Scale + 2 * k_Padding;
        var rgba = new byte[width * height * 4];
        Color rim = background * 0.6f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool onRim = x < k_Rim || y < k_Rim || x >= width - k_Rim || y >= height - k_Rim;
                Put(rgba, width, x, y, onRim ? rim : background);
            }
        }
        bool missing = false;
        for (int i = 0; i < upper.Length; i++)
        {
            if (!PixelFont.TryGetGlyph(upper[i], out string[] rows))
            {
                missing = true;
                continue;
            }
            DrawGlyph(rgba, width, k_Padding + i * advance, k_Padding, rows, foreground);
        }
        if (missing)
        {
            Log.Warning("Banner \"{0}\": the banner font has no glyph for some characters of \"{1}\"; they are left blank", name, text);
        }
        return new Sprite(name, width, height, rgba);
    }

    /// <summary>Reads "#RRGGBB"; anything else is none.</summary>
    public static Color? ParseColor(string? hex)
    {
        if (hex is not { Length: 7 } || hex[0] != '#'
            || !uint.TryParse(hex.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
        {
            return null;
        }
        return Color.FromHex(rgb);
    }

    private static void DrawGlyph(byte[] rgba, int width, int left, int top, string[] rows, Color ink)
    {
        for (int row = 0; row < k_GlyphHeight; row++)
        {
            for (int col = 0; col < k_GlyphWidth; col++)
            {
                if (rows[row][col] != '#')
                {
                    continue;
                }
                for (int dy = 0; dy < k_Scale; dy++)
                {
                    for (int dx = 0; dx < k_Scale; dx++)
                    {
                        Put(rgba, width, left + col * k_Scale + dx, top + row * k_Scale + dy, ink);
                    }
                }
            }
        }
    }

    private static void Put(byte[] rgba, int width, int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        rgba[i] = ToByte(c.R);
        rgba[i + 1] = ToByte(c.G);
        rgba[i + 2] = ToByte(c.B);
        rgba[i + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
