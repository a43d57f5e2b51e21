/*
 * Turns a list of interface commands into raylib draws, in list order, so later commands paint
 * over earlier ones. Draw dispatches each command to a helper that returns the texture id it used,
 * and changes of that id give the draw call estimate. Text is split at newlines and each line goes
 * through one shared UTF-8 buffer, both for drawing and for measuring, so the layout's widths
 * match what is drawn. Sprite textures are created on first use, remembered on the sprite itself
 * and listed here until Dispose unloads them.
 */
using System.Numerics;
using System.Text;
using BrakmoorRun.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace BrakmoorRun.Desktop;

/// <summary>
/// Draws the interface's draw list over the 3D frame, in window pixels (origin top left): filled
/// rectangles, sprites (uploaded once) and text, each rotatable about its centre, and clip
/// rectangles. Also measures text for the interface's layout with the same fonts.
/// </summary>
internal sealed unsafe class RaylibUiRenderer : ITextMeasurer, IDisposable
{
    /// <summary>
    /// Distance from one line's top to the next, as a multiple of the font size.
    /// </summary>
    private const float k_LineHeight = 1.15f;

    private readonly FontSet m_Fonts;
    /// <summary>
    /// Every texture made here, so that Dispose can find them without keeping their sprites alive.
    /// </summary>
    private readonly List<SpriteTexture> m_Textures = new();
    private byte[] m_Utf8 = new byte[256];
    /// <summary>
    /// Texture id of the last counted draw. It is kept from one Draw to the next.
    /// </summary>
    private uint m_LastTexture;
    private bool m_Clipping;

    public RaylibUiRenderer(FontSet fonts)
    {
        m_Fonts = fonts;
    }

    /// <summary>Draws the commands and returns an estimate of the draw calls they cost (one per texture change).</summary>
    public int Draw(List<UiDrawCommand> commands)
    {
        int calls = 0;
        for (int i = 0; i < commands.Count; i++)
        {
            UiDrawCommand command = commands[i];
            uint texture;
            switch (command.kind)
            {
                case UiDrawKind.Rectangle:
                    texture = DrawRectangle(in command);
                    break;
                case UiDrawKind.Sprite:
                    texture = DrawSprite(in command);
                    break;
                case UiDrawKind.Text:
                    texture = DrawText(in command);
                    break;
                case UiDrawKind.ClipBegin:
                    BeginClip(in command);
                    // A clip change flushes the batch: one more draw call.
                    calls++;
                    continue;
                case UiDrawKind.ClipEnd:
                    EndClip();
                    calls++;
                    continue;
                default:
                    continue;
            }
            // Draws in a row with one texture count once: two rectangles (id 0), a sprite (id 5)
            // and a text (id 7) give three calls. The zero test counts a draw that opens the list
            // even if the previous list ended on the same texture.
            if (texture != m_LastTexture || calls == 0)
            {
                calls++;
                m_LastTexture = texture;
            }
        }
        // A list that ends with its clip still open must not leave the scissor on for whatever is
        // drawn next.
        EndClip();
        return calls;
    }

    private void BeginClip(in UiDrawCommand c)
    {
        // A new clip replaces the one before.
        EndClip();
        // The scissor takes whole pixels, so the box is widened outwards to keep partly covered
        // edges: x 10.4 with width 20.3 ends at 30.7, giving x 10 and w 21. A negative size
        // becomes an empty clip.
        int x = (int)MathF.Floor(c.position.X);
        int y = (int)MathF.Floor(c.position.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(c.position.X + c.size.X) - x);
        int h = Math.Max(0, (int)MathF.Ceiling(c.position.Y + c.size.Y) - y);
        Raylib.BeginScissorMode(x, y, w, h);
        m_Clipping = true;
    }

    /// <summary>
    /// Does nothing when no clip is open, so a stray ClipEnd or a second call is harmless.
    /// </summary>
    private void EndClip()
    {
        if (m_Clipping)
        {
            Raylib.EndScissorMode();
            m_Clipping = false;
        }
    }

    /// <summary>The width of the longest line as <see cref="Draw"/> would draw it.</summary>
    public float MeasureWidth(string text, float fontSizePixels, bool bold)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0f;
        }
        // The same size floor and font choice as in DrawText; if the two differed, measured and
        // drawn widths would part.
        float size = Math.Max(FontSet.MinimumSize, fontSizePixels);
        Font font = m_Fonts.Pick(size, bold);
        float widest = 0f;
        int start = 0;
        // The test includes the text's length so that an empty line after a final newline is
        // visited too; it measures 0. For "ab\n" the starts are 0 and 3, then 4 ends the loop.
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }
            widest = MathF.Max(widest, LineWidth(font, text.AsSpan(start, end - start), size));
            start = end + 1;
        }
        return widest;
    }

    private float LineWidth(Font font, ReadOnlySpan<char> line, float size)
    {
        if (line.IsEmpty)
        {
            return 0f;
        }
        // Pinned because the native call reads the buffer through a raw pointer.
        fixed (byte* bytes = Utf8(line))
        {
            return Raylib.MeasureTextEx(font, (sbyte*)bytes, size, 0f).X;
        }
    }

    // The line as null-terminated UTF-8 in a reused buffer.
    private byte[] Utf8(ReadOnlySpan<char> line)
    {
        // Sized for the worst case plus the terminator, so encoding can't overflow. The buffer at
        // least doubles when it grows, which keeps reallocations rare. The next call overwrites
        // the contents, so a line must be used before another is encoded.
        int needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (m_Utf8.Length < needed)
        {
            m_Utf8 = new byte[Math.Max(needed, m_Utf8.Length * 2)];
        }
        int length = Encoding.UTF8.GetBytes(line, m_Utf8);
        m_Utf8[length] = 0;
        return m_Utf8;
    }

    private static uint DrawRectangle(in UiDrawCommand c)
    {
        Vector2 half = c.size * 0.5f;
        // raylib places the origin point at the rectangle's X and Y and turns about it, so both
        // are moved to the centre. Position (10, 20) with size (100, 40) passes (60, 40) and
        // origin (50, 20), which puts the unrotated corner back at (10, 20).
        var rect = new Rectangle(c.position.X + half.X, c.position.Y + half.Y, c.size.X, c.size.Y);
        Raylib.DrawRectanglePro(rect, half, c.rotation, RaylibSceneRenderer.ToRaylib(c.color));
        return 0;
    }

    private uint DrawSprite(in UiDrawCommand c)
    {
        // Without a sprite the command is drawn as a plain filled rectangle in its colour.
        if (c.sprite == null)
        {
            return DrawRectangle(in c);
        }
        Texture2D texture = TextureOf(c.sprite);
        Vector2 half = c.size * 0.5f;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var dest = new Rectangle(c.position.X + half.X, c.position.Y + half.Y, c.size.X, c.size.Y);
        Raylib.DrawTexturePro(texture, source, dest, half, c.rotation, RaylibSceneRenderer.ToRaylib(c.color));
        return texture.Id;
    }

    private uint DrawText(in UiDrawCommand c)
    {
        string? text = c.text;
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }
        float size = Math.Max(FontSet.MinimumSize, c.fontSize);
        Font font = m_Fonts.Pick(size, c.bold);
        RColor color = RaylibSceneRenderer.ToRaylib(c.color);
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                lines++;
            }
        }
        float lineHeight = size * k_LineHeight;
        // The glyph boxes' extent: a single line is exactly its size tall, as the caret assumes.
        float blockHeight = size + (lines - 1) * lineHeight;
        // For three lines at size 20 the step is 23 and the block 20 + 2 * 23 = 66. Centred in a
        // box 100 tall at Y 0, the lines start at 17, 40 and 63. A block taller than its box
        // spills evenly over both edges when centred.
        float top = c.verticalAlignment switch
        {
            TextVerticalAlignment.Top => c.position.Y,
            TextVerticalAlignment.Bottom => c.position.Y + c.size.Y - blockHeight,
            _ => c.position.Y + (c.size.Y - blockHeight) * 0.5f,
        };
        Vector2 centre = c.position + c.size * 0.5f;
        int start = 0;
        // The count is one more than the newlines, so start stays within the text on each pass.
        for (int line = 0; line < lines; line++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }
            DrawLine(font, text.AsSpan(start, end - start), c, size, top + line * lineHeight, centre, color);
            start = end + 1;
        }
        return font.Texture.Id;
    }

    private void DrawLine(Font font, ReadOnlySpan<char> line, in UiDrawCommand c, float size, float y, Vector2 centre, RColor color)
    {
        if (line.IsEmpty)
        {
            return;
        }
        fixed (byte* bytes = Utf8(line))
        {
            var s = (sbyte*)bytes;
            // Each line is measured by itself, so centred and right-aligned text lines up line by
            // line.
            float width = Raylib.MeasureTextEx(font, s, size, 0f).X;
            float x = c.alignment switch
            {
                TextAlignment.Center => c.position.X + (c.size.X - width) * 0.5f,
                TextAlignment.Right => c.position.X + c.size.X - width,
                _ => c.position.X,
            };
            if (c.rotation == 0f)
            {
                Raylib.DrawTextEx(font, s, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, color);
            }
            else
            {
                // Turn about the rectangle's centre, like rectangles and sprites.
                Vector2 origin = centre - new Vector2(x, y);
                Raylib.DrawTextPro(font, s, centre, origin, c.rotation, size, 0f, color);
            }
        }
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        // The upload is cached on the sprite; while it is there, Pixels isn't read again.
        if (sprite.HostData is SpriteTexture uploaded)
        {
            return uploaded.Texture;
        }
        Texture2D texture;
        fixed (byte* pixels = sprite.Pixels)
        {
            // The image only borrows the sprite's managed pixels, four bytes each, for the length
            // of the upload. It must not be unloaded, since raylib doesn't own that memory.
            var image = new Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Clamped, so filtering at an edge never pulls in the opposite edge (a line atop a hill strip).
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        uploaded = new SpriteTexture(new WeakReference<Sprite>(sprite), texture);
        sprite.HostData = uploaded;
        m_Textures.Add(uploaded);
        return texture;
    }

    public void Dispose()
    {
        // Living sprites lose their cached upload, so a later renderer uploads them afresh instead
        // of drawing with a freed texture. The unloads need the window's graphics context, so this
        // must run before the window closes.
        foreach (SpriteTexture t in m_Textures)
        {
            Raylib.UnloadTexture(t.Texture);
            if (t.Owner.TryGetTarget(out Sprite? sprite))
            {
                sprite.HostData = null;
            }
        }
        m_Textures.Clear();
    }

    /// <summary>
    /// The sprite holds this record through HostData; the weak link back lets the sprite be
    /// collected while the record is still listed.
    /// </summary>
    private sealed record SpriteTexture(WeakReference<Sprite> Owner, Texture2D Texture);
}
