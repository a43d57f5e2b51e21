using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.DevViews;

/// <summary>Turns its node about z by a fixed step each frame, as the game's loading indicators do.</summary>
public class UiSpin : Component
{
    public float degreesPerFrame = -3f;

    protected override void OnUpdate() => Node.Rotate(new Vector3(0, 0, degreesPerFrame));
}
