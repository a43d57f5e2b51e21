namespace BrakmoorRun.Platform;

/// <summary>Draws a mesh at its object's world pose with its materials (the first is the surface).</summary>
public class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material[] materials = Array.Empty<Material>();
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;

    /// <summary>Drawn at all (a mesh under ShadowsOnly is not).</summary>
    public bool IsDrawn => mesh != null && shadowCastingMode != ShadowCastingMode.ShadowsOnly && IsActiveAndEnabled;

    public Material? SharedMaterial => materials.Length > 0 ? materials[0] : null;

    protected override void OnActivate() => World.Rendering.Register(this);

    protected override void OnDeactivate() => World.Rendering.Unregister(this);
}
