namespace BrakmoorRun.Platform;

public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,

    /// <summary>Casts a shadow but the mesh itself is not drawn.</summary>
    ShadowsOnly = 3,
}
