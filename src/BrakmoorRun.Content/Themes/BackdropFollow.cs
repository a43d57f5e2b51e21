using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Themes;

/// <summary>Keeps a far backdrop centred under the camera, so it stays on the horizon however far the run goes.</summary>
public sealed class BackdropFollow : Component
{
    protected override void OnLateUpdate()
    {
        Camera? camera = World.Rendering.MainCamera;
        if (camera == null)
        {
            return;
        }
        Vector3 eye = camera.Node.Position;
        Node.Position = new Vector3(eye.X, 0f, eye.Z);
    }
}
