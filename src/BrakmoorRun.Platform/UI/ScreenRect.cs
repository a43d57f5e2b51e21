/*
 * Derives edges, centre, hit tests and intersections on demand from the four stored values, which
 * never change.
 */
using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>A rectangle in window pixels, origin at the top left, y down (the drawing convention).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap, though Contains
    /// accepts points on it.
    /// </summary>
    public bool Overlaps(ScreenRect other) => other.X < XMax && other.XMax > X && other.Y < YMax && other.YMax > Y;

    public ScreenRect Intersect(ScreenRect other)
    {
        float x = MathF.Max(X, other.X);
        float y = MathF.Max(Y, other.Y);
        float xMax = MathF.Min(XMax, other.XMax);
        float yMax = MathF.Min(YMax, other.YMax);
        // Clamped so that disjoint spans give no negative size: 0 to 10 and 15 to 20 give width 0.
        return new ScreenRect(x, y, MathF.Max(0, xMax - x), MathF.Max(0, yMax - y));
    }
}
