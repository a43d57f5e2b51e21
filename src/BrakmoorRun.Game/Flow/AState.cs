using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Flow;

/// <summary>
/// A game state: one screen or run mode on its own scene object. The manager calls
/// <see cref="Enter"/> when it becomes the top, <see cref="Tick"/> each frame while on top and
/// <see cref="Exit"/> before another is entered; each state shows and hides its own object.
/// </summary>
public abstract class AState : Component
{
    public GameManager? manager;
    public AudioClip? introTheme;
    public AudioClip? musicTheme;
    public bool fadein;
    public bool fadeout;

    public abstract void Enter(AState? from);

    public abstract void Exit(AState to);

    public abstract void Tick();

    public abstract string GetName();
}
