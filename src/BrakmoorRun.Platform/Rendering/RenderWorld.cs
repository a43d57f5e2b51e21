namespace BrakmoorRun.Platform;

/// <summary>What there is to draw this frame; the host's renderer draws it.</summary>
public sealed class RenderWorld
{
    private readonly World m_World;

    internal RenderWorld(World world)
    {
        m_World = world;
    }

    internal World World => m_World;

    /// <summary>The host's drawing of the frame; none when headless.</summary>
    public Action<World>? FrameRenderer { get; set; }

    internal void Render() => FrameRenderer?.Invoke(m_World);
}
