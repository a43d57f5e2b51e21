using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Runner;

/// <summary>
/// On the run camera: late in each frame, scenery found within 4.5 units between the camera and the
/// runner stops being drawn (it keeps its shadow). Nothing is shown again; the piece goes with its
/// segment. Scenery stands in the way through its solid colliders; the ray passes through trigger
/// volumes (obstacles, items, the zones that open gates), which are not things that block the view.
/// </summary>
public class CameraRaycastCheck : Component
{
    private const float k_RayLength = 4.5f;

    /// <summary>The node the camera looks at (the runner).</summary>
    public SceneNode? target;

    /// <summary>Layers of scenery the ray can meet.</summary>
    public int raycastLayers = ~0;

    private SceneNode? _obstruction;

    /// <summary>The last object found between camera and target.</summary>
    public SceneNode? Obstruction => _obstruction;

    protected override void OnLateUpdate()
    {
        if (target == null)
        {
            return;
        }
        Vector3 origin = Node.Position;
        Vector3 toTarget = target.Position - origin;
        // What stands behind the runner hides nothing: the ray ends at the runner.
        float length = MathF.Min(k_RayLength, toTarget.Length());
        if (!World.Physics.Raycast(origin, toTarget, out RaycastHit hit, length, raycastLayers, hitTriggers: false))
        {
            return;
        }
        SceneObject hitObject = hit.Volume.SceneObject;
        if (hitObject.GetComponent<CharacterCollider>() != null)
        {
            return;
        }
        _obstruction = hitObject.Node;
        MeshRenderer? renderer = hitObject.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.shadowCastingMode = ShadowCastingMode.ShadowsOnly;
        }
    }
}
