using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Screens;

/// <summary>The back key, on the screen that carries this, ends the application.</summary>
public sealed class OnEscapeQuit : Component
{
    protected override void OnUpdate()
    {
        if (World.Input.BackKeyDown)
        {
            World.System.Quit(0);
        }
    }
}
