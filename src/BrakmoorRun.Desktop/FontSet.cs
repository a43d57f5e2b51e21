using Raylib_cs;

namespace BrakmoorRun.Desktop;

/// <summary>
/// The game's TrueType faces (regular and bold) rasterised at a few sizes, covering Basic Latin,
/// Latin-1, Latin Extended-A and common punctuation. Text is drawn from the nearest larger atlas,
/// scaled down with bilinear filtering.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const float MinimumSize = 12f;
    private static readonly int[] s_Sizes = { 24, 48, 96 };

    private readonly Font[] m_Regular;
    private readonly Font[] m_Bold;

    public FontSet(string folder)
    {
        int[] codepoints = Codepoints();
        // The rasteriser warns about every glyph wider than its cell (Ĵ at small sizes); harmless.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        m_Regular = Load(Path.Combine(folder, "DejaVuSans.ttf"), codepoints);
        m_Bold = Load(Path.Combine(folder, "DejaVuSans-Bold.ttf"), codepoints);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <summary>The characters every atlas holds.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }
        for (int c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193 });
        return list.ToArray();
    }

    private static Font[] Load(string path, int[] codepoints)
    {
        var fonts = new Font[s_Sizes.Length];
        bool exists = File.Exists(path);
        for (int i = 0; i < s_Sizes.Length; i++)
        {
            if (exists)
            {
                fonts[i] = Raylib.LoadFontEx(path, s_Sizes[i], codepoints, codepoints.Length);
                Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }
            else
            {
                fonts[i] = Raylib.GetFontDefault();
            }
        }
        if (!exists)
        {
            Platform.Log.Warning("Font " + path + " is missing; text falls back to the built-in font");
        }
        return fonts;
    }

    public Font Pick(float size, bool bold)
    {
        Font[] set = bold ? m_Bold : m_Regular;
        for (int i = 0; i < s_Sizes.Length; i++)
        {
            if (s_Sizes[i] >= size * 0.9f)
            {
                return set[i];
            }
        }
        return set[^1];
    }

    public void Dispose()
    {
        Font fallback = Raylib.GetFontDefault();
        foreach (Font f in m_Regular.Concat(m_Bold))
        {
            if (f.Texture.Id != fallback.Texture.Id)
            {
                Raylib.UnloadFont(f);
            }
        }
    }
}
