using System.Numerics;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Runner;

/// <summary>
/// Plays the run by swiping, as a player would: it reads the obstacles on the segments ahead (their
/// volumes measured along each segment's path: how far ahead, which lanes, how high), then swipes
/// through its own synthesiser, which the touch screen polls when no real finger is down. A lane
/// shut by a wall is left early for the lane that stays open longest; a low bar is jumped so that
/// the top of the arc is over it; a raised bar is slid under. Serves demos, soak runs and
/// benchmarks, and shows that every stretch of track can be passed.
/// </summary>
public sealed class AutoplayBot : Component
{
    private const int k_ObstaclesLayer = 9;
    private const int k_Lanes = 3;

    // The runner's hit box as the obstacles were made for: half its width and depth, with a margin.
    private const float k_HalfWidth = 0.45f;
    private const float k_HalfDepth = 0.3f;
    private const float k_Margin = 0.25f;

    // Obstacles this low are jumped, those starting this high are slid under.
    private const float k_JumpableTop = 0.95f;
    private const float k_SlidableBottom = 0.9f;

    // A synthesised swipe fires its move two frames after it is queued and takes a third to lift.
    private const int k_SwipeFrames = 3;

    // After a lane change the bot keeps to its lane this long unless staying would cost it the way
    // ahead, as a player does: without it two lanes of equal promise are swapped every few frames.
    private const float k_CommitSeconds = 0.6f;

    // The planning grid: stretches of track this long, as many as the horizon holds.
    private const float k_Cell = 0.5f;
    private const int k_MaxCells = 200;

    public CharacterInputController? runner;

    /// <summary>How far ahead, in track units, obstacles are read.</summary>
    public float horizon = 60f;

    private readonly SwipeSynthesizer m_Swipes = new();
    // Sized for the horizon's worth of track, so reading it never grows them.
    private readonly List<Blocker> m_Blockers = new(256);
    private readonly List<TriggerVolume> m_Volumes = new(512);
    private readonly bool[] m_Solid = new bool[k_Lanes * k_MaxCells];
    private readonly bool[] m_Bar = new bool[k_Lanes * k_MaxCells];
    private readonly int[] m_Reach = new int[k_Lanes * k_MaxCells];
    private readonly int[] m_NextBlocked = new int[k_Lanes * k_MaxCells];
    private readonly float[] m_SideReach = new float[2];
    private readonly List<Vector2> m_Items = new(256);
    private readonly List<Collectible> m_Collectibles = new(256);
    private float m_LastLaneChange = float.NegativeInfinity;
    private readonly List<PathPiece> m_Path = new(64);
    private bool m_PathUsable;

    private enum Kind
    {
        Solid,
        Jumpable,
        Slidable,
    }

    private struct PathPiece
    {
        public Vector3 start;
        public Vector3 delta;
        public float length;
        public float walked;
    }

    private struct Blocker
    {
        public float start;
        public float end;
        public int lanes;
        public Kind kind;
    }

    /// <summary>Swipes made since the bot started.</summary>
    public int SwipeCount { get; private set; }

    protected override void OnActivate() => World.Input.Overlay = m_Swipes;

    protected override void OnDeactivate()
    {
        if (World.Input.Overlay == m_Swipes)
        {
            World.Input.Overlay = null;
        }
        m_Swipes.Clear();
    }

    protected override void OnUpdate()
    {
        TrackManager? track = runner?.trackManager;
        if (runner == null || track == null || !track.IsMoving || m_Swipes.Pending > 0)
        {
            return;
        }
        Gather(track);
        Decide(runner, track);
    }

    private void Swipe(SwipeDirection direction)
    {
        m_Swipes.Queue(direction);
        SwipeCount++;
    }

    private void ChangeLane(int side)
    {
        m_LastLaneChange = World.Clock.Time;
        Swipe(side < 0 ? SwipeDirection.Left : SwipeDirection.Right);
    }

    private bool Committed => World.Clock.Time - m_LastLaneChange < k_CommitSeconds;

    private void Decide(CharacterInputController r, TrackManager track)
    {
        int lane = r.CurrentLane;
        float speed = track.Speed;
        float frameDistance = speed * MathF.Max(World.Clock.DeltaTime, 1e-4f);
        float lead = frameDistance * (k_SwipeFrames - 1) + 0.1f;
        float laneDistance = speed * track.laneOffset / MathF.Max(r.laneChangeSpeed, 0.1f) + frameDistance * k_SwipeFrames;

        // In the air a bar ahead must also leave room to come down before it.
        float height = r.characterCollider != null ? r.characterCollider.Node.LocalPosition.Y : 0f;
        float landing = height / MathF.Max(r.laneChangeSpeed, 0.1f) * speed * 2f;
        Plan(lane, laneDistance, landing, out float stayReach, out int bestLane, out float bestReach);
        if (bestLane != lane && bestReach > stayReach + k_Cell)
        {
            ChangeLane(bestLane - lane);
            return;
        }
        // A lane shut by a wall ahead is left at the first chance, not at the last one, towards the
        // lane that stays open longest; a wall across this lane and the next is no reason to swap them.
        int open = LongestOpen(lane);
        if (!Committed && open != lane && m_SideReach[open < lane ? 0 : 1] >= stayReach)
        {
            ChangeLane(open - lane);
            return;
        }

        int nearest = NearestIn(lane, 0f);
        if (nearest < 0 || m_Blockers[nearest].start > laneDistance * 2f + 4f)
        {
            if (!r.IsJumping && !r.IsSliding && !Committed && TowardsItem(lane, laneDistance, stayReach))
            {
                return;
            }
            if (nearest < 0)
            {
                DriftToMiddle(r, lane, laneDistance);
                return;
            }
        }
        Blocker b = m_Blockers[nearest];
        float ratio = track.SpeedRatio;
        if (b.kind != Kind.Slidable)
        {
            // A bar to jump, or a wall there is no getting round: the top of the arc goes over it.
            float length = r.jumpLength * (1f + ratio);
            float middle = (b.start + b.end) * 0.5f;
            if (!r.IsJumping && middle - lead <= length * 0.5f)
            {
                Swipe(SwipeDirection.Up);
            }
            else if (r.IsJumping && middle - lead - frameDistance * k_SwipeFrames <= length * 0.5f)
            {
                // The jump under way comes down on this bar: a slide ends it and a fresh jump is timed for the bar.
                float highUntil = length * 0.95f - (track.WorldDistance - r.JumpStartDistance);
                if (b.end > highUntil)
                {
                    Swipe(SwipeDirection.Down);
                    Swipe(SwipeDirection.Up);
                }
            }
            return;
        }

        float slideLength = r.slideLength * (1f + ratio);
        float remaining = r.IsSliding ? slideLength - (track.WorldDistance - r.SlideStartDistance) : 0f;
        if (r.IsSliding && remaining >= b.end)
        {
            return;
        }
        // Coming down from a jump takes a moment before the box is low enough, longer while the body
        // also travels to the side (both share the same top speed).
        float fall = 0f;
        if (r.characterCollider != null)
        {
            Vector3 body = r.characterCollider.Node.LocalPosition;
            float way = Vector3.Distance(body, new Vector3(r.TargetPosition.X, 0f, body.Z));
            fall = body.Y > 0.01f ? way / MathF.Max(r.laneChangeSpeed, 0.1f) * speed : 0f;
        }
        float trigger = MathF.Min(2.0f, slideLength - (b.end - b.start) - 0.5f) + lead + fall * 1.25f + frameDistance * 2f;
        if (b.start <= trigger)
        {
            if (r.IsSliding)
            {
                // A slide cannot be renewed directly: a jump ends it and the next swipe slides again.
                Swipe(SwipeDirection.Up);
            }
            Swipe(SwipeDirection.Down);
        }
    }

    /// <summary>
    /// How far ahead the runner gets, over a grid of lanes and short stretches of track: staying in
    /// its lane, or starting a lane change now. A lane change needs both lanes clear for as long as
    /// it takes; walls never can be passed, bars only by staying in the lane and jumping or sliding.
    /// </summary>
    private void Plan(int lane, float laneDistance, float landing, out float stayReach, out int bestLane, out float bestReach)
    {
        int n = Math.Min(k_MaxCells, (int)(horizon / k_Cell));
        FillGrid(n);
        int transit = (int)MathF.Ceiling(laneDistance / k_Cell) + 1;
        for (int i = n - 1; i >= 0; i--)
        {
            for (int l = 0; l < k_Lanes; l++)
            {
                int at = l * k_MaxCells + i;
                if (m_Solid[at])
                {
                    m_Reach[at] = i - 1;
                    continue;
                }
                int best = i + 1 < n ? (m_Solid[at + 1] ? i : m_Reach[at + 1]) : n;
                for (int side = -1; side <= 1; side += 2)
                {
                    int target = l + side;
                    if (target >= 0 && target < k_Lanes && i + transit < n && Clear(l, i, transit) && Clear(target, i, transit))
                    {
                        best = Math.Max(best, m_Reach[target * k_MaxCells + i + transit]);
                    }
                }
                m_Reach[at] = best;
            }
        }
        int start = lane * k_MaxCells;
        stayReach = m_Solid[start] ? -1 : (n > 1 && !m_Solid[start + 1] ? m_Reach[start + 1] : 0);
        stayReach *= k_Cell;
        bestLane = lane;
        bestReach = float.NegativeInfinity;
        m_SideReach[0] = float.NegativeInfinity;
        m_SideReach[1] = float.NegativeInfinity;
        for (int side = -1; side <= 1; side += 2)
        {
            int target = lane + side;
            int now = Math.Min(n - 1, transit + (int)MathF.Ceiling(landing / k_Cell));
            if (target < 0 || target >= k_Lanes || transit >= n || !Clear(lane, 0, now) || !Clear(target, 0, now))
            {
                continue;
            }
            float reach = m_Reach[target * k_MaxCells + transit] * k_Cell;
            m_SideReach[(side + 1) / 2] = reach;
            // Between two equal ways out, the middle lane keeps more choices open.
            if (reach > bestReach || (reach == bestReach && target == 1))
            {
                bestLane = target;
                bestReach = reach;
            }
        }
    }

    // No wall or bar in the lane's cells from..from+count.
    private bool Clear(int lane, int from, int count) => m_NextBlocked[lane * k_MaxCells + from] > from + count;

    private void FillGrid(int n)
    {
        Array.Clear(m_Solid);
        Array.Clear(m_Bar);
        foreach (Blocker b in m_Blockers)
        {
            int from = Math.Max(0, (int)MathF.Floor(b.start / k_Cell));
            int to = Math.Min(n + 1, (int)MathF.Ceiling(b.end / k_Cell));
            for (int l = 0; l < k_Lanes; l++)
            {
                if ((b.lanes & (1 << l)) == 0)
                {
                    continue;
                }
                bool[] grid = b.kind == Kind.Solid ? m_Solid : m_Bar;
                for (int i = from; i <= to && i < k_MaxCells; i++)
                {
                    grid[l * k_MaxCells + i] = true;
                }
            }
        }
        // The planner asks whether stretches of a lane are clear for every cell and lane: each cell
        // keeps the first blocked cell from it on, so the question is one comparison.
        for (int l = 0; l < k_Lanes; l++)
        {
            int next = k_MaxCells;
            for (int i = k_MaxCells - 1; i >= 0; i--)
            {
                int at = l * k_MaxCells + i;
                if (m_Solid[at] || m_Bar[at])
                {
                    next = i;
                }
                m_NextBlocked[at] = next;
            }
        }
    }

    /// <summary>With nothing to dodge, steps towards the nearest item ahead (a protection item first) when that costs nothing.</summary>
    private bool TowardsItem(int lane, float laneDistance, float stayReach)
    {
        float best = float.PositiveInfinity;
        int bestLane = lane;
        foreach (Vector2 item in m_Items)
        {
            // x: distance ahead, y: lane, negative for a protection item.
            int k = (int)MathF.Abs(item.Y) - 1;
            float score = item.X - (item.Y < 0f ? 100f : 0f);
            if (item.X > laneDistance + 1f && item.X < 30f && score < best)
            {
                best = score;
                bestLane = k;
            }
        }
        if (bestLane == lane)
        {
            return false;
        }
        int side = bestLane < lane ? 0 : 1;
        if (m_SideReach[side] < stayReach || m_SideReach[side] < horizon - k_Cell)
        {
            return false;
        }
        ChangeLane(side == 0 ? -1 : 1);
        return true;
    }

    private void DriftToMiddle(CharacterInputController r, int lane, float laneDistance)
    {
        if (lane == 1 || r.IsJumping || r.IsSliding || Committed)
        {
            return;
        }
        if (FreeDistance(1) > laneDistance * 3f + 6f && FreeDistance(lane) > laneDistance * 3f + 6f && NearestIn(1, 0f) < 0)
        {
            ChangeLane(lane > 1 ? -1 : 1);
        }
    }

    /// <summary>
    /// The lane whose first wall lies farthest ahead, when this lane is shut within the horizon and
    /// that lane's wall lies clearly farther; otherwise this lane. Ties go to the nearer lane.
    /// </summary>
    private int LongestOpen(int lane)
    {
        float here = FreeDistance(lane);
        if (here >= horizon)
        {
            return lane;
        }
        int best = lane;
        float farthest = here + k_Cell;
        for (int step = 1; step < k_Lanes; step++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                int k = lane + side * step;
                if (k >= 0 && k < k_Lanes && FreeDistance(k) > farthest)
                {
                    farthest = FreeDistance(k);
                    best = k;
                }
            }
        }
        return best == lane ? lane : lane + Math.Sign(best - lane);
    }

    /// <summary>Distance to the first wall (or closed stretch) in lane <paramref name="k"/>; jumpable and slidable bars do not count.</summary>
    private float FreeDistance(int k)
    {
        float free = float.PositiveInfinity;
        foreach (Blocker b in m_Blockers)
        {
            if ((b.lanes & (1 << k)) != 0 && b.kind == Kind.Solid && b.end > 0f && b.start < free)
            {
                free = b.start;
            }
        }
        return free;
    }

    private int NearestIn(int k, float from)
    {
        int found = -1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < m_Blockers.Count; i++)
        {
            Blocker b = m_Blockers[i];
            if ((b.lanes & (1 << k)) != 0 && b.end > from && b.start < best)
            {
                best = b.start;
                found = i;
            }
        }
        return found;
    }

    private void GatherItems(TrackSegment segment, float segmentStart, float laneOffset)
    {
        m_Collectibles.Clear();
        segment.CollectiblesTransform.SceneObject.GetComponentsInChildren(m_Collectibles);
        foreach (Collectible c in m_Collectibles)
        {
            if (c.IsDestroyed || !Project(c.Node.Position, out float along, out Vector3 onPath, out Vector3 forward))
            {
                continue;
            }
            var right = Vector3.Normalize(new Vector3(forward.Z, 0f, -forward.X));
            int k = (int)MathF.Round(Vector3.Dot(c.Node.Position - onPath, right) / laneOffset) + 1;
            float ahead = segmentStart + along;
            if (k >= 0 && k < k_Lanes && ahead > 0f)
            {
                m_Items.Add(new Vector2(ahead, c.group == Group.GodProtection ? -(k + 1) : k + 1));
            }
        }
    }

    private void Gather(TrackManager track)
    {
        m_Blockers.Clear();
        m_Items.Clear();
        IReadOnlyList<TrackSegment> segments = track.Segments;
        float segmentStart = -track.CurrentSegmentDistance;
        for (int s = 0; s < segments.Count && segmentStart < horizon; s++)
        {
            TrackSegment segment = segments[s];
            float length = segment.WorldLength;
            for (int k = 0; k < k_Lanes && k < segment.validLanes.Length; k++)
            {
                // A lane the segment does not offer is treated as shut for its whole length.
                if (!segment.validLanes[k] && (s > 0 || k != runner!.CurrentLane))
                {
                    m_Blockers.Add(new Blocker { start = segmentStart - k_HalfDepth, end = segmentStart + length, lanes = 1 << k, kind = Kind.Solid });
                }
            }
            ReadPath(segment);
            GatherItems(segment, segmentStart, track.laneOffset);
            m_Volumes.Clear();
            segment.ObstaclesTransform.SceneObject.GetComponentsInChildren(m_Volumes);
            foreach (TriggerVolume volume in m_Volumes)
            {
                if (volume.Layer == k_ObstaclesLayer && volume.IsActiveAndEnabled)
                {
                    AddBlocker(segment, segmentStart, volume, track.laneOffset);
                }
            }
            segmentStart += length;
        }
    }

    private void AddBlocker(TrackSegment segment, float segmentStart, TriggerVolume volume, float laneOffset)
    {
        OrientedBox box = volume.WorldBox;
        if (!Project(box.Center, out float along, out Vector3 onPath, out Vector3 forward))
        {
            return;
        }
        var right = Vector3.Normalize(new Vector3(forward.Z, 0f, -forward.X));
        float lateral = Vector3.Dot(box.Center - onPath, right);
        float halfSide = Extent(box, right);
        float halfAlong = Extent(box, forward);
        float halfUp = Extent(box, Vector3.UnitY);
        float bottom = box.Center.Y - halfUp - onPath.Y;
        float top = box.Center.Y + halfUp - onPath.Y;

        int lanes = 0;
        for (int k = 0; k < k_Lanes; k++)
        {
            float centre = (k - 1) * laneOffset;
            if (lateral - halfSide < centre + k_HalfWidth && lateral + halfSide > centre - k_HalfWidth)
            {
                lanes |= 1 << k;
            }
        }
        if (lanes == 0)
        {
            return;
        }
        float ahead = segmentStart + along;
        float end = ahead + halfAlong + k_HalfDepth + k_Margin;
        if (end < 0f)
        {
            return;
        }
        m_Blockers.Add(new Blocker
        {
            start = ahead - halfAlong - k_HalfDepth - k_Margin,
            end = end,
            lanes = lanes,
            kind = top <= k_JumpableTop ? Kind.Jumpable : bottom >= k_SlidableBottom ? Kind.Slidable : Kind.Solid,
        });
    }

    private static float Extent(in OrientedBox box, Vector3 direction) =>
        MathF.Abs(Vector3.Dot(box.AxisX, direction)) * box.HalfExtents.X
        + MathF.Abs(Vector3.Dot(box.AxisY, direction)) * box.HalfExtents.Y
        + MathF.Abs(Vector3.Dot(box.AxisZ, direction)) * box.HalfExtents.Z;

    // The segment's path as its pieces of some length, each with the distance walked to its start:
    // read once per segment and frame, not once per item and obstacle.
    private void ReadPath(TrackSegment segment)
    {
        m_Path.Clear();
        SceneNode? path = segment.pathParent;
        m_PathUsable = path != null && path.ChildCount >= 2;
        if (!m_PathUsable)
        {
            return;
        }
        float walked = 0f;
        Vector3 a = path!.GetChild(0).Position;
        for (int i = 1; i < path.ChildCount; i++)
        {
            Vector3 b = path.GetChild(i).Position;
            Vector3 ab = b - a;
            float len = ab.Length();
            if (len > 1e-5f)
            {
                m_Path.Add(new PathPiece { start = a, delta = ab, length = len, walked = walked });
                walked += len;
            }
            a = b;
        }
    }

    /// <summary>The point of the segment's path nearest to <paramref name="point"/>: its distance along the path, the point and the path's direction there.</summary>
    private bool Project(Vector3 point, out float along, out Vector3 onPath, out Vector3 forward)
    {
        along = 0f;
        onPath = Vector3.Zero;
        forward = Vector3.UnitZ;
        if (!m_PathUsable)
        {
            return false;
        }
        float best = float.PositiveInfinity;
        foreach (PathPiece piece in m_Path)
        {
            Vector3 a = piece.start;
            Vector3 ab = piece.delta;
            float len = piece.length;
            Vector3 flat = point - a;
            float t = Math.Clamp(Vector3.Dot(flat, ab) / (len * len), 0f, 1f);
            Vector3 q = a + ab * t;
            Vector3 d = point - q;
            float distance = d.X * d.X + d.Z * d.Z;
            if (distance < best)
            {
                best = distance;
                along = piece.walked + t * len;
                onPath = q;
                forward = ab / len;
            }
        }
        return best < float.PositiveInfinity;
    }
}
