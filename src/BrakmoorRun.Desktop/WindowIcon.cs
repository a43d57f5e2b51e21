using Raylib_cs;

namespace BrakmoorRun.Desktop;

/// <summary>The window's icon, painted in code like the rest of the game's art: a three-lane track running into a dusk sky, with a coin over it.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    /// <summary>RGBA pixels, rows from the top.</summary>
    public static byte[] Pixels()
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            float t = y / (float)(Size - 1);
            for (int x = 0; x < Size; x++)
            {
                (byte r, byte g, byte b) = Sky(t);
                float u = (x + 0.5f) / Size - 0.5f;
                // The track narrows towards the horizon at a third of the height.
                float depth = (t - 0.34f) / 0.66f;
                if (depth > 0)
                {
                    (r, g, b) = (76, 128, 60);
                    float half = 0.08f + 0.4f * depth;
                    if (Math.Abs(u) < half)
                    {
                        float lane = Math.Abs(u) / half;
                        bool line = Math.Abs(lane - 1f / 3f) < 0.05f || lane > 0.94f;
                        (r, g, b) = line ? ((byte)245, (byte)236, (byte)214) : ((byte)150, (byte)104, (byte)66);
                    }
                }
                float cx = x - Size * 0.5f + 0.5f;
                float cy = y - Size * 0.3f;
                float d = MathF.Sqrt(cx * cx + cy * cy);
                if (d < Size * 0.17f)
                {
                    (r, g, b) = d < Size * 0.12f ? ((byte)255, (byte)196, (byte)46) : ((byte)214, (byte)142, (byte)20);
                }
                int i = (y * Size + x) * 4;
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }

    public static unsafe void Apply()
    {
        Image image = Raylib.GenImageColor(Size, Size, Color.Black);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                return;
            }
            byte[] pixels = Pixels();
            fixed (byte* source = pixels)
            {
                Buffer.MemoryCopy(source, image.Data, pixels.Length, pixels.Length);
            }
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static (byte, byte, byte) Sky(float t)
    {
        // Deep blue overhead to a warm glow at the horizon.
        float k = Math.Clamp(t / 0.34f, 0f, 1f);
        return ((byte)(43 + (242 - 43) * k), (byte)(91 + (194 - 91) * k), (byte)(168 + (123 - 168) * k));
    }
}
