using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>One corner of a text label's generated triangle list.</summary>
public struct TextVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color color;
    public Vector2 uv;
}
