using System.Numerics;

namespace BrakmoorRun.Game.Track;

/// <summary>
/// One or more clones side by side, each in one lane, from a lane drawn at random; a clone that would
/// pass the right lane goes to the left one, as do those after it.
/// </summary>
public class SimpleObstacle : Obstacle
{
    private const int k_LeftLaneIndex = -1;
    private const int k_RightLaneIndex = 1;

    public int RandomNObjects = 2;

    public override void Spawn(TrackSegment segment, float t)
    {
        int count = World.Random.Range(1, RandomNObjects);
        int start = World.Random.Range(k_LeftLaneIndex, k_RightLaneIndex + 1);
        segment.GetPointAt(t, out Vector3 p, out Quaternion q);
        float laneOffset = LaneOffsetOf(segment);
        for (int k = 0; k < count; k++)
        {
            int lane = start + k;
            if (lane > k_RightLaneIndex)
            {
                lane = k_LeftLaneIndex;
            }
            Obstacle clone = CloneAt(p, q);
            clone.Node.Position += clone.Node.Right * laneOffset * lane;
            Attach(clone, segment);
        }
    }
}
