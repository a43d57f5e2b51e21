namespace BrakmoorRun.Platform;

/// <summary>The user interface: canvases, layout and the pointer.</summary>
public sealed class UiSystem
{
    private readonly World m_World;

    internal UiSystem(World world)
    {
        m_World = world;
    }

    internal World World => m_World;

    internal void Update()
    {
    }
}
