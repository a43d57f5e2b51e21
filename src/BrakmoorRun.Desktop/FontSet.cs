using Raylib_cs;

namespace BrakmoorRun.Desktop;

/// <summary>
/// The game's TrueType faces (regular and bold) rasterised at a few sizes, covering Basic Latin,
/// Latin-1, Latin Extended-A and common punctuation. Text is drawn from the nearest larger atlas,
/// scaled down with bilinear filtering.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const float MinimumSize = 12f;
    private const int k_GlyphPadding = 4;
    private static readonly int[] s_Sizes = { 24, 48, 96 };

    private readonly Font[] m_Regular;
    private readonly Font[] m_Bold;

    /// <summary>
    /// The atlases rasterised on worker threads, started before the window opens: the rasterising
    /// needs no graphics device and takes as long as opening the window, so the two overlap. Only
    /// the upload of the atlases waits for the window.
    /// </summary>
    public static Task<Rasterised[]> Prepare(string folder)
    {
        int[] codepoints = Codepoints();
        // The rasteriser warns about every glyph wider than its cell (Ĵ at small sizes); harmless.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        string[] faces = { Path.Combine(folder, "DejaVuSans.ttf"), Path.Combine(folder, "DejaVuSans-Bold.ttf") };
        var jobs = new List<Task<Rasterised>>();
        foreach (string face in faces)
        {
            byte[]? data = File.Exists(face) ? File.ReadAllBytes(face) : null;
            foreach (int size in s_Sizes)
            {
                jobs.Add(Task.Run(() => Rasterise(face, data, size, codepoints)));
            }
        }
        return Task.WhenAll(jobs);
    }

    public FontSet(Task<Rasterised[]> prepared)
    {
        Rasterised[] atlases = prepared.GetAwaiter().GetResult();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        m_Regular = Upload(atlases.AsSpan(0, s_Sizes.Length));
        m_Bold = Upload(atlases.AsSpan(s_Sizes.Length, s_Sizes.Length));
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

    /// <summary>One face at one size: its glyphs and their atlas, in the library's memory, not yet a texture.</summary>
    internal readonly struct Rasterised
    {
        public readonly string Path;
        public readonly int Size;
        public readonly int Count;
        public readonly GlyphInfo* Glyphs;
        public readonly Rectangle* Recs;
        public readonly Image Atlas;

        public Rasterised(string path, int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
        {
            Path = path;
            Size = size;
            Count = count;
            Glyphs = glyphs;
            Recs = recs;
            Atlas = atlas;
        }

        public bool Usable => Glyphs != null;
    }

    // What the library's own font loading does before its upload: glyphs, a packed atlas, and each
    // glyph's image taken from the atlas.
    private static Rasterised Rasterise(string path, byte[]? data, int size, int[] codepoints)
    {
        if (data == null)
        {
            return new Rasterised(path, size, 0, null, null, default);
        }
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return new Rasterised(path, size, 0, null, null, default);
            }
            Rectangle* recs = null;
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, k_GlyphPadding, 0);
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Rasterised(path, size, codepoints.Length, glyphs, recs, atlas);
        }
    }

    private static Font[] Upload(ReadOnlySpan<Rasterised> atlases)
    {
        var fonts = new Font[atlases.Length];
        for (int i = 0; i < atlases.Length; i++)
        {
            Rasterised r = atlases[i];
            if (!r.Usable)
            {
                fonts[i] = Raylib.GetFontDefault();
                continue;
            }
            fonts[i] = new Font
            {
                BaseSize = r.Size,
                GlyphCount = r.Count,
                GlyphPadding = k_GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(r.Atlas),
                Recs = r.Recs,
                Glyphs = r.Glyphs,
            };
            Raylib.UnloadImage(r.Atlas);
            Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        if (!atlases[0].Usable)
        {
            Platform.Log.Warning("Font " + atlases[0].Path + " is missing; text falls back to the built-in font");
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
