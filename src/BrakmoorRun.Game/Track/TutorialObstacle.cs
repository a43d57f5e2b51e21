using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Track;

/// <summary>Sits on a tutorial obstacle's tutorial volume (layer 12) and names the move its prompt asks for.</summary>
public class TutorialObstacle : Component
{
    public MovementType movement;
}
