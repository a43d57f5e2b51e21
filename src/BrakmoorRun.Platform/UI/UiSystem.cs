namespace BrakmoorRun.Platform;

/// <summary>The user interface: canvases, layout, the pointer, and the frame's draw list.</summary>
public sealed class UiSystem
{
    private readonly World m_World;
    private readonly List<UiDrawCommand> m_DrawList = new();

    internal UiSystem(World world)
    {
        m_World = world;
    }

    internal World World => m_World;

    /// <summary>This frame's user interface, in drawing order (filled by <see cref="Update"/>).</summary>
    public List<UiDrawCommand> DrawList => m_DrawList;

    internal void Update()
    {
    }
}
