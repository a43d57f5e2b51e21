using System.Numerics;

namespace BrakmoorRun.Game.Track;

/// <summary>One clone on the path, spanning the track by its own shape (to be jumped or slid under).</summary>
public class AllLaneObstacle : Obstacle
{
    public override void Spawn(TrackSegment segment, float t)
    {
        segment.GetPointAt(t, out Vector3 p, out Quaternion q);
        Obstacle clone = World.Spawn(this, p, q, segment.ObstaclesTransform);
        clone.segment = segment;
    }
}
