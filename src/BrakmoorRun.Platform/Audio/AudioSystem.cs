namespace BrakmoorRun.Platform;

/// <summary>The audio engine: sources, mixer and output.</summary>
public sealed class AudioSystem
{
    private readonly World m_World;

    internal AudioSystem(World world)
    {
        m_World = world;
    }

    internal World World => m_World;

    internal void Update(float unscaledDeltaTime)
    {
        _ = unscaledDeltaTime;
    }

    internal void Shutdown()
    {
    }
}
