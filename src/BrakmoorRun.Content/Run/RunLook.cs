using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.PlainRun;

/// <summary>Puts the stage's sky, fog and light on while the run's state is shown.</summary>
public sealed class RunLook : Component
{
    public RenderSettings? look;

    protected override void OnActivate()
    {
        if (look != null)
        {
            World.Rendering.Settings = look;
        }
    }
}
