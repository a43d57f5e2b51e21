namespace BrakmoorRun.Platform;

/// <summary>
/// A mesh renderer for the parts of a character. Its second material carries the float
/// "_FresnelPower", the strength of the rim glow the host draws around the part (0 none, 6 full).
/// Each renderer makes its materials its own when it is created, so a glow set on one runner does not
/// light another that was built from the same materials.
/// </summary>
public class CharacterRenderer : MeshRenderer
{
    public const string FresnelPowerProperty = "_FresnelPower";

    private bool m_OwnsMaterials;

    /// <summary>The glow material (the second one), or none.</summary>
    public Material? GlowMaterial => materials.Length > 1 ? materials[1] : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        MakeMaterialsOwn();
    }

    /// <summary>Replaces the shared materials by copies of their own; done once.</summary>
    public void MakeMaterialsOwn()
    {
        if (m_OwnsMaterials)
        {
            return;
        }
        var own = new Material[materials.Length];
        for (int i = 0; i < own.Length; i++)
        {
            own[i] = new Material(materials[i]);
        }
        materials = own;
        m_OwnsMaterials = true;
    }
}
