using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Props;

/// <summary>
/// A label bent around a circle of radius <see cref="radius"/> × <see cref="scaleFactor"/> whose
/// centre lies that far below the label's origin: horizontal distance becomes arc length (positive
/// x runs clockwise, to the right and down) and height becomes distance out from the circle. The
/// label's width is kept at the part of the circumference that <see cref="wrapAngle"/> spans.
/// </summary>
public class CurvedText : TextMesh
{
    private const float k_Smallest = 0.001f;

    public float radius = 0.5f;
    public float wrapAngle = 360f;
    public float scaleFactor = 100f;

    private float _radius = -1f;
    private float _scaleFactor = -1f;
    private float _circumference = -1f;

    private float m_BentRadius = -1f;
    private float m_BentScale = -1f;

#pragma warning disable IDE1006 // the given name of the property
    public float circumference
    {
        get
        {
            if (_radius != radius || _scaleFactor != scaleFactor)
            {
                _circumference = 2f * MathF.PI * radius * scaleFactor;
                _radius = radius;
                _scaleFactor = scaleFactor;
            }
            return _circumference;
        }
    }
#pragma warning restore IDE1006

    protected override void OnUpdate()
    {
        if (radius <= 0f)
        {
            radius = k_Smallest;
        }
        if (scaleFactor <= 0f)
        {
            scaleFactor = k_Smallest;
        }
        size = new Vector2(circumference * wrapAngle / 360f, size.Y);
        // The bend reads the circle, so a new circle needs new vertices even if the text is the same.
        if (radius != m_BentRadius || scaleFactor != m_BentScale)
        {
            m_BentRadius = radius;
            m_BentScale = scaleFactor;
            SetVerticesDirty();
        }
    }

    public override void ModifyMesh(List<TextVertex> vertices)
    {
        float r = radius * scaleFactor;
        float c = circumference;
        for (int i = 0; i < vertices.Count; i++)
        {
            TextVertex v = vertices[i];
            float turn = v.position.X / c * MathF.Tau;
            var direction = new Vector3(MathF.Sin(turn), MathF.Cos(turn), 0f);
            v.position = direction * r + direction * v.position.Y - Vector3.UnitY * r;
            vertices[i] = v;
        }
    }
}
