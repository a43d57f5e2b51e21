namespace BrakmoorRun.Platform;

/// <summary>Advances the animation controllers and clip players once a frame.</summary>
public sealed class AnimationSystem
{
    private readonly World m_World;

    internal AnimationSystem(World world)
    {
        m_World = world;
    }

    internal World World => m_World;

    internal void Update(float deltaTime)
    {
        _ = deltaTime;
    }
}
