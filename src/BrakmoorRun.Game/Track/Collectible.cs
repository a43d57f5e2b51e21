using BrakmoorRun.Game.Runner;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Track;

/// <summary>An item on the track: turns each frame, and counts towards one of the runner's item slots when picked up.</summary>
public class Collectible : Component
{
    private const float k_DegreesPerFrame = 5f;

    public Group group;
    public InterfaceIndex field;
    public int score;
    public AudioClip? sound;
    public AudioClip? activeSound;
    public SceneObject? particle;
    public float chance;

    /// <summary>Bumps the runner's counter for this item's slot by one.</summary>
    public void Collect(CharacterCollider characterCollider)
    {
        CharacterInputController? controller = characterCollider.controller;
        if (controller == null)
        {
            return;
        }
        switch (field)
        {
            case InterfaceIndex.Item1:
                controller.Item1Count++;
                break;
            case InterfaceIndex.Item2:
                controller.Item2Count++;
                break;
            case InterfaceIndex.Item3:
                controller.Item3Count++;
                break;
            case InterfaceIndex.Item4:
                controller.Item4Count++;
                break;
        }
    }

    // A fixed turn per frame, not per second: the turning follows the frame rate.
    // Every item turns by the same step each frame: the turn is made once, not once per item and frame.
    private static readonly System.Numerics.Quaternion s_Turn =
        System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, k_DegreesPerFrame * EngineMath.Deg2Rad);

    protected override void OnUpdate() => Node.LocalRotation = Node.LocalRotation * s_Turn;
}
