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

    // Regular sizes, then bold sizes; each uploaded at its first use or by UploadNext.
    private readonly Rasterised[] m_Atlases;
    private readonly Font[] m_Fonts;
    private readonly bool[] m_Uploaded;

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

    /// <summary>
    /// Takes the rasterised atlases. None is a texture yet: uploading all of them would hold the
    /// first frame up, which draws with one or two.
    /// </summary>
    public FontSet(Task<Rasterised[]> prepared)
    {
        m_Atlases = prepared.GetAwaiter().GetResult();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        m_Fonts = new Font[m_Atlases.Length];
        m_Uploaded = new bool[m_Atlases.Length];
        if (!m_Atlases[0].Usable)
        {
            Platform.Log.Warning("Font " + m_Atlases[0].Path + " is missing; text falls back to the built-in font");
        }
    }

    /// <summary>Uploads one atlas not used yet, so that all are textures before the screens ask for them; false once none is left.</summary>
    public bool UploadNext()
    {
        for (int i = 0; i < m_Uploaded.Length; i++)
        {
            if (!m_Uploaded[i])
            {
                _ = Uploaded(i);
                return true;
            }
        }
        return false;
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

    private Font Uploaded(int index)
    {
        if (m_Uploaded[index])
        {
            return m_Fonts[index];
        }
        m_Uploaded[index] = true;
        Rasterised r = m_Atlases[index];
        if (!r.Usable)
        {
            m_Fonts[index] = Raylib.GetFontDefault();
            return m_Fonts[index];
        }
        m_Fonts[index] = new Font
        {
            BaseSize = r.Size,
            GlyphCount = r.Count,
            GlyphPadding = k_GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(r.Atlas),
            Recs = r.Recs,
            Glyphs = r.Glyphs,
        };
        Raylib.UnloadImage(r.Atlas);
        Raylib.SetTextureFilter(m_Fonts[index].Texture, TextureFilter.Bilinear);
        return m_Fonts[index];
    }

    public Font Pick(float size, bool bold)
    {
        int first = bold ? s_Sizes.Length : 0;
        for (int i = 0; i < s_Sizes.Length - 1; i++)
        {
            if (s_Sizes[i] >= size * 0.9f)
            {
                return Uploaded(first + i);
            }
        }
        return Uploaded(first + s_Sizes.Length - 1);
    }

    public void Dispose()
    {
        Font fallback = Raylib.GetFontDefault();
        for (int i = 0; i < m_Atlases.Length; i++)
        {
            if (m_Uploaded[i])
            {
                if (m_Fonts[i].Texture.Id != fallback.Texture.Id)
                {
                    Raylib.UnloadFont(m_Fonts[i]);
                }
            }
            else if (m_Atlases[i].Usable)
            {
                // Never a texture: its glyphs and atlas are still the library's memory.
                Raylib.UnloadFontData(m_Atlases[i].Glyphs, m_Atlases[i].Count);
                Raylib.MemFree(m_Atlases[i].Recs);
                Raylib.UnloadImage(m_Atlases[i].Atlas);
            }
        }
    }
}
