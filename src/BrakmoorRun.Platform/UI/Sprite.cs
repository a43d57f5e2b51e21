namespace BrakmoorRun.Platform;

/// <summary>A picture for the user interface: RGBA pixels, rows from the top.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("A sprite needs width × height × 4 bytes.");
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>The host's uploaded texture; opaque to everything else.</summary>
    public object? HostData { get; set; }
}
