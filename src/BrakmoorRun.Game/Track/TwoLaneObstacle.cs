using System.Numerics;

namespace BrakmoorRun.Game.Track;

/// <summary>One clone half a lane to the left or right of the middle, covering two lanes and leaving the third free.</summary>
public class TwoLaneObstacle : Obstacle
{
    private const int k_LeftLaneIndex = -1;
    private const int k_RightLaneIndex = 1;

    public override void Spawn(TrackSegment segment, float t)
    {
        int side = World.Random.Value < 0.5f ? k_LeftLaneIndex : k_RightLaneIndex;
        segment.GetPointAt(t, out Vector3 p, out Quaternion q);
        Obstacle clone = CloneAt(p, q);
        clone.Node.Position += clone.Node.Right * side * LaneOffsetOf(segment) * 0.5f;
        Attach(clone, segment);
    }
}
