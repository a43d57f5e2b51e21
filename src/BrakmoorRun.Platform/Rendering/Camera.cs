namespace BrakmoorRun.Platform;

/// <summary>The view the frame is drawn from: the active camera with the highest depth wins.</summary>
public class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 400f;
    public int depth;

    protected override void OnActivate() => World.Rendering.RegisterCamera(this);

    protected override void OnDeactivate() => World.Rendering.UnregisterCamera(this);
}
