namespace BrakmoorRun.Platform;

/// <summary>Trigger volumes and their overlaps, queried and stepped by the world.</summary>
public sealed class PhysicsWorld
{
    private readonly World m_World;

    internal PhysicsWorld(World world)
    {
        m_World = world;
    }

    internal World World => m_World;

    /// <summary>Finds the pairs of volumes that start or stop overlapping and tells both objects.</summary>
    internal void Step()
    {
    }
}
