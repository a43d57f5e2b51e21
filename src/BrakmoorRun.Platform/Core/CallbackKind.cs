namespace BrakmoorRun.Platform;

/// <summary>The per-frame callbacks the world keeps a list for.</summary>
internal enum CallbackKind
{
    Update = 0,
    LateUpdate = 1,
    PhysicsStep = 2,
    ApplicationPause = 3,
}
