using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>The view the frame is drawn from: the active camera with the highest depth wins.</summary>
public class Camera : Component
{
    /// <summary>The vertical view in degrees (a wide window keeps it).</summary>
    public float fieldOfView = 60f;

    /// <summary>
    /// The narrowest horizontal view in degrees: a window too narrow for it at <see cref="fieldOfView"/>
    /// gets a taller view instead, so what stands beside the centre stays on screen (0: no limit).
    /// </summary>
    public float minHorizontalFieldOfView;

    public float nearClip = 0.3f;
    public float farClip = 400f;
    public int depth;

    /// <summary>The vertical view in degrees actually drawn in a window of this width-to-height ratio.</summary>
    public float VerticalFieldOfView(float aspect)
    {
        float fov = fieldOfView;
        if (minHorizontalFieldOfView > 0f && aspect > 0f)
        {
            float halfTan = MathF.Tan(Math.Clamp(minHorizontalFieldOfView, 1f, 170f) * MathF.PI / 360f) / aspect;
            fov = MathF.Max(fov, MathF.Atan(halfTan) * 360f / MathF.PI);
        }
        return Math.Clamp(fov, 1f, 170f);
    }

    /// <summary>
    /// Where a world point lands in a window of this ratio: x and y from 0 to 1 across the view (y up),
    /// z its distance in front of the camera (not above 0: behind it, and x, y mean nothing).
    /// </summary>
    public Vector3 WorldToViewport(Vector3 world, float aspect)
    {
        Vector3 d = world - Node.Position;
        float ahead = Vector3.Dot(d, Node.Forward);
        if (ahead <= 0f)
        {
            return new Vector3(0.5f, 0.5f, ahead);
        }
        float halfTan = MathF.Tan(VerticalFieldOfView(aspect) * MathF.PI / 360f);
        float x = Vector3.Dot(d, Node.Right) / (ahead * halfTan * aspect);
        float y = Vector3.Dot(d, Node.Up) / (ahead * halfTan);
        return new Vector3(0.5f + 0.5f * x, 0.5f + 0.5f * y, ahead);
    }

    protected override void OnActivate() => World.Rendering.RegisterCamera(this);

    protected override void OnDeactivate() => World.Rendering.UnregisterCamera(this);
}
