using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Runner;

/// <summary>
/// On the run camera: late in each frame, scenery found within 4.5 units between the camera and the
/// runner stops being drawn (it keeps its shadow). Nothing is shown again; the piece goes with its
/// segment.
/// </summary>
public class CameraRaycastCheck : Component
{
    private const float k_RayLength = 4.5f;

    /// <summary>The node the camera looks at (the runner).</summary>
    public SceneNode? target;

    /// <summary>
    /// Layers the ray can meet. Tutorial volumes are left out: they are invisible zones the runner
    /// stands in, and would otherwise hide what lies behind them.
    /// </summary>
    public int raycastLayers = ~(1 << CharacterCollider.k_TutorialLayer);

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
        if (!World.Physics.Raycast(origin, target.Position - origin, out RaycastHit hit, k_RayLength, raycastLayers))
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
