using System.Numerics;

namespace BrakmoorRun.Game.Track;

/// <summary>One clone built to one side of the track, mirrored to the other side by chance.</summary>
public class BorderObstacle : Obstacle
{
    public override void Spawn(TrackSegment segment, float t)
    {
        segment.GetPointAt(t, out Vector3 p, out Quaternion q);
        Obstacle clone = CloneAt(p, q);
        Attach(clone, segment);
        if (World.Random.Value < 0.5f)
        {
            clone.Node.LocalScale = new Vector3(-1f, 1f, 1f);
        }
    }
}
