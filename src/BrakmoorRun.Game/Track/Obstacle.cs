using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Track;

/// <summary>
/// An obstacle template and each of its clones. The template chosen for an obstacle position lays its
/// clones out across the lanes (<see cref="Spawn"/>); a clone reacts when the runner hits it.
/// </summary>
public abstract class Obstacle : Component
{
    /// <summary>On a clone: the segment it stands on.</summary>
    public TrackSegment? segment;

    /// <summary>A hit moves the runner back instead of removing the obstacle.</summary>
    public bool resetPosition;

    /// <summary>Played by <see cref="Impacted"/>.</summary>
    public AudioClip? impactedSound;

    /// <summary>Places one or more clones of this template on <paramref name="segment"/> at path fraction <paramref name="t"/>.</summary>
    public abstract void Spawn(TrackSegment segment, float t);

    /// <summary>The clone's own reaction to a hit.</summary>
    public virtual void Impacted()
    {
        AnimationPlayer? player = GetComponentInChildren<AnimationPlayer>();
        player?.Play();
        AudioSource? source = GetComponent<AudioSource>();
        if (source != null && impactedSound != null)
        {
            source.Stop();
            source.loop = false;
            source.clip = impactedSound;
            source.Play();
        }
    }

    /// <summary>A clone at <paramref name="position"/>, turned by <paramref name="rotation"/>, not yet on the segment.</summary>
    protected Obstacle CloneAt(Vector3 position, Quaternion rotation) => World.Spawn(this, position, rotation);

    /// <summary>Attaches a clone under the segment's "Obstacles" node, keeping its world pose.</summary>
    protected static void Attach(Obstacle clone, TrackSegment segment)
    {
        clone.Node.SetParent(segment.ObstaclesTransform, true);
        clone.segment = segment;
    }

    protected static float LaneOffsetOf(TrackSegment segment) => segment.manager?.laneOffset ?? TrackManager.k_DefaultLaneOffset;
}
