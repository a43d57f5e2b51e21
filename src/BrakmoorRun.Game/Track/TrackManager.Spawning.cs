/*
 * Builds the track ahead of the runner and places what stands on it. Begin calls PrewarmPools once
 * the theme is loaded; after that OnPhysicsStep calls SpawnNewSegment at most once per step, while
 * fewer segments are listed than desired. That method picks a template, joins it to the end of the
 * last segment and, past the safe ones, hands it to SpawnObstacle, which goes on to
 * SpawnCollectibles. The choices rest on state kept between calls: segmentCount, m_CurrentZone,
 * m_PreviousSegment, m_SafeSegmentLeft and tutorialObstacleIndex.
 */
using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Track;

public partial class TrackManager
{
    private const int k_ObstaclesLayerMask = 1 << 9;
    private const float k_CollectibleSpacing = 5f;
    private const float k_CollectibleHeight = 1.5f;
    private const float k_CollectibleClearance = 0.4f;

    // Segments alive at once: those ahead of the runner and the past ones not removed yet.
    private const int k_PastSegmentsAlive = 4;
    // Item places per segment at most (one every few units along the longest segments).
    private const int k_ItemPlacesPerSegment = 14;
    private const int k_ObstacleCopies = 24;
    private const int k_EffectCopies = 4;
    // Tasks the props of the segments alive at once (doors, walkers) keep going together.
    private const int k_PropTasks = 64;

    /// <summary>
    /// Fills the pools the run spawns from while the loading screen is up, so spawning segments,
    /// obstacles, items and their effects during the run allocates nothing.
    /// </summary>
    public void PrewarmPools()
    {
        if (_themeData == null)
        {
            return;
        }
        World world = World;
        // With the default of 7 desired segments this gives 7 + 4 = 11. The value is rounded up
        // because spawning goes on while it exceeds the list's count, so 6.5 would also lead to 7
        // segments.
        int alive = (int)MathF.Ceiling(desiredSegmentCount) + k_PastSegmentsAlive;
        // The segments alive at once hang under the track.
        Node.ReserveChildren(Node.ChildCount + alive);
        world.Tasks.Prewarm(k_PropTasks);
        TrackSegment.PrewarmHolders(world, alive);
        foreach (ThemeZone zone in _themeData.zones)
        {
            PrewarmSegment(world, zone.startingSegment, 2, alive);
            PrewarmSegment(world, zone.finishSegment, 1, alive);
            foreach (TrackSegment segment in zone.prefabList ?? Array.Empty<TrackSegment>())
            {
                // A zone with two or more templates does not place the same one twice in a row, so
                // one template takes at most every other place: 6 of 11, which is 11 / 2 + 1.
                PrewarmSegment(world, segment, alive / 2 + 1, alive);
            }
        }
        foreach (TutorialObstacle tutorial in _themeData.tutorialObstacles)
        {
            // One copy is enough, since tutorialObstacleIndex only moves forward during a run and
            // so spawns each entry once.
            world.Prewarm(tutorial.SceneObject, 1);
        }
        foreach (Collectible item in _themeData.items)
        {
            // Fourteen places cover a segment of up to 71 units: the last place is then at 65, and
            // one at 70 needs a length above 71.
            world.Prewarm(item.SceneObject, alive * k_ItemPlacesPerSegment);
            if (item.particle != null)
            {
                world.Prewarm(item.particle, k_EffectCopies);
            }
        }
    }

    private static void PrewarmSegment(World world, TrackSegment? segment, int copies, int alive)
    {
        if (segment == null)
        {
            return;
        }
        world.Prewarm(segment.SceneObject, copies);
        foreach (SceneObject side in segment.sides)
        {
            // A segment with sides clones two of them on activation, and both can come from the
            // same template.
            world.Prewarm(side, 2 * alive);
        }
        foreach (Obstacle obstacle in segment.possibleObstacles)
        {
            world.Prewarm(obstacle.SceneObject, k_ObstacleCopies);
        }
    }

    /// <summary>Adds one segment at the far end of the track, chosen from the current zone.</summary>
    public void SpawnNewSegment()
    {
        if (_themeData == null || _themeData.zones.Length == 0)
        {
            return;
        }
        ThemeZone zone = _themeData.zones[m_CurrentZone];
        bool newZone = false;
        // segmentCount does not include the segment being chosen. With a first zone of length 10,
        // counts 0 to 10 stay in it, which makes 11 segments, and count 11 opens the next zone.
        if (segmentCount > zone.length)
        {
            m_CurrentZone++;
            if (m_CurrentZone >= _themeData.zones.Length)
            {
                m_CurrentZone = 0;
            }
            zone = _themeData.zones[m_CurrentZone];
            newZone = true;
        }

        TrackSegment template;
        // Stays -1 for a starting or finish segment, so the draw that follows one may take any
        // template.
        int templateIndex = -1;
        if (newZone || m_Segments.Count == 0)
        {
            template = zone.startingSegment;
        }
        else if (segmentCount == maxSegments)
        {
            template = zone.finishSegment;
        }
        else
        {
            templateIndex = World.Random.Range(0, zone.prefabList.Length);
            if (templateIndex == m_PreviousSegment)
            {
                // With four templates a repeated 3 becomes 0. With a single template the remainder
                // gives 0 again, so it does repeat.
                templateIndex = (templateIndex + 1) % zone.prefabList.Length;
            }
            template = zone.prefabList[templateIndex];
        }

        TrackSegment segment = World.Spawn(template, Vector3.Zero, Quaternion.Identity);

        Vector3 exitPosition;
        Quaternion exitRotation;
        if (m_Segments.Count == 0)
        {
            exitPosition = Node.Position;
            exitRotation = Node.Rotation;
        }
        else
        {
            m_Segments[^1].GetPointAt(1f, out exitPosition, out exitRotation);
        }
        // The rotation has to be set before the entry point is read, because turning the node
        // swings the path's start around it. The position then cancels the offset between node and
        // entry: an entry 5 units behind the node puts the node 5 units past the exit, and the two
        // path ends meet.
        segment.Node.Rotation = exitRotation;
        segment.GetPointAt(0f, out Vector3 entry, out _);
        segment.Node.Position = exitPosition + (segment.Node.Position - entry);

        segment.manager = this;
        segment.Node.SetParent(Node, true);

        segment.Setup(tutorialObstacleIndex < _themeData.tutorialObstacles.Length);

        // Safe segments get neither obstacles nor collectibles, since SpawnObstacle is also what
        // lays the items.
        if (m_SafeSegmentLeft > 0)
        {
            m_SafeSegmentLeft--;
        }
        else
        {
            SpawnObstacle(segment);
        }

        segmentCount++;
        m_Segments.Add(segment);
        m_PreviousSegment = templateIndex;
    }

    /// <summary>Places the segment's obstacles (tutorial ones first in a run), then its collectibles.</summary>
    public void SpawnObstacle(TrackSegment segment)
    {
        TutorialObstacle[] tutorials = _themeData?.tutorialObstacles ?? Array.Empty<TutorialObstacle>();
        foreach (float t in segment.obstaclesPositions)
        {
            // The index carries over from segment to segment, one tutorial per position. When the
            // list runs out partway through a segment, its remaining positions get ordinary
            // obstacles.
            if (tutorialObstacleIndex < tutorials.Length)
            {
                segment.GetPointAt(t, out Vector3 p, out Quaternion q);
                World.Spawn(tutorials[tutorialObstacleIndex].SceneObject, p, q, segment.ObstaclesTransform);
                tutorialObstacleIndex++;
            }
            else if (segment.possibleObstacles.Length > 0)
            {
                int index = World.Random.Range(0, segment.possibleObstacles.Length);
                segment.possibleObstacles[index].Spawn(segment, t);
            }
        }
        // Items must come after the obstacles, because their places are tested against the
        // obstacles already standing.
        if (segment.CanHaveCollectibles)
        {
            SpawnCollectibles(segment);
        }
    }

    /// <summary>Lays items every few units along the segment, one lane per place, keeping clear of obstacles.</summary>
    public void SpawnCollectibles(TrackSegment segment)
    {
        EngineRandom random = World.Random;
        int lane = random.Range(0, 3);
        Collectible[] items = _themeData?.items ?? Array.Empty<Collectible>();
        float total = 0f;
        foreach (Collectible item in items)
        {
            total += item.chance;
        }
        float length = segment.WorldLength;
        // A length of 20 gives places at 0, 5, 10 and 15. A length of 1 or less gives none, which
        // also keeps the division below away from zero. Path points weigh by index, so the places
        // are 5 units apart only where those points are evenly spaced.
        for (float c = 0f; c < length - 1f; c += k_CollectibleSpacing)
        {
            segment.GetPointAt(c / length, out Vector3 p, out Quaternion q);
            p.Y += k_CollectibleHeight;
            Vector3 right = Vector3.Transform(Vector3.UnitX, q);
            int i = lane;
            // Tries the lane used last, then the others in turn, so items run on in one lane until
            // an obstacle forces a change. From lane 2 the order is 2, 0, 1; if all three are
            // blocked, the place stays empty and the lane is kept.
            do
            {
                // Lanes 0, 1 and 2 become offsets of -1, 0 and 1 lane widths from the middle of
                // the path.
                Vector3 place = p + right * laneOffset * (i - 1);
                if (!World.Physics.CheckSphere(place, k_CollectibleClearance, k_ObstaclesLayerMask))
                {
                    SpawnItemAt(items, total, place, q, segment);
                    lane = i;
                    break;
                }
                i = (i + 1) % 3;
            }
            while (i != lane);
        }
    }

    // One fresh draw per item, in list order: the first whose interval holds S × v strictly is placed.
    private void SpawnItemAt(Collectible[] items, float total, Vector3 place, Quaternion rotation, TrackSegment segment)
    {
        float start = 0f;
        foreach (Collectible item in items)
        {
            float end = start + item.chance;
            float x = total * World.Random.Value;
            // With two items of chance 0.5 each, the first is placed with probability 0.5 and the
            // second, on its own new draw, with 0.5 × 0.5 = 0.25, so a quarter of such places stay
            // empty. An item of chance 0 has an empty interval and is not placed.
            if (start < x && x < end)
            {
                SceneObject clone = World.Spawn(item.SceneObject, place, rotation);
                clone.Node.SetParent(segment.CollectiblesTransform, true);
                return;
            }
            start = end;
        }
    }
}
