using System.Collections;
using System.Numerics;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Props;

/// <summary>Door leaves that slide open, along their local x, when the runner enters the door's trigger volume.</summary>
public class AutomaticSlidingDoor : Component
{
    private const float k_StepPerFrame = 1f;
    private const float k_CloseEnough = 0.2f;

    public SceneNode[] slidingDoors = Array.Empty<SceneNode>();
    public float[] closePosition = Array.Empty<float>();
    public float[] openPosition = Array.Empty<float>();

    protected override void OnStart()
    {
        int count = Math.Min(slidingDoors.Length, closePosition.Length);
        for (int i = 0; i < count; i++)
        {
            Vector3 p = slidingDoors[i].LocalPosition;
            slidingDoors[i].LocalPosition = new Vector3(closePosition[i], p.Y, p.Z);
        }
    }

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        if (other.GetComponent<CharacterCollider>() == null)
        {
            return;
        }
        int count = Math.Min(slidingDoors.Length, openPosition.Length);
        for (int i = 0; i < count; i++)
        {
            StartTask(OpenDoor(slidingDoors[i], openPosition[i]));
        }
    }

    /// <summary>
    /// Slides one leaf to <paramref name="x"/> by a fixed step per frame. The loop tests the position
    /// read before the last move, so the leaf ends exactly on its target and a leaf already within
    /// reach of it stays put.
    /// </summary>
    public static IEnumerator OpenDoor(SceneNode leaf, float x)
    {
        Vector3 p = leaf.LocalPosition;
        var goal = new Vector3(x, p.Y, p.Z);
        while (MathF.Abs(p.X - x) > k_CloseEnough)
        {
            p = leaf.LocalPosition;
            leaf.LocalPosition = EngineMath.MoveTowards(p, goal, k_StepPerFrame);
            yield return Wait.EndOfFrame;
        }
    }
}
