using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Track;

/// <summary>
/// One piece of road: the path along its middle (the children of <see cref="pathParent"/>, in order),
/// its ground, its usable lanes, the obstacles it may receive and where. Cloned at the origin; on
/// activation it measures its path, adds its "Obstacles" and "Collectibles" nodes and two side
/// decorations.
/// </summary>
public class TrackSegment : Component
{
    public Surface surface = Surface.DIRT;
    public SceneNode? pathParent;
    public TrackManager? manager;
    public bool CanHaveCollectibles = true;
    public SceneObject[] sides = Array.Empty<SceneObject>();
    public bool[] validLanes = { true, true, true };
    public Obstacle[] possibleObstacles = Array.Empty<Obstacle>();
    public float[] obstaclesPositions = Array.Empty<float>();

    // Empty holders, spawned from their pools like the rest of a segment's contents.
    private static readonly SceneObject s_ObstaclesHolder = new("Obstacles");
    private static readonly SceneObject s_CollectiblesHolder = new("Collectibles");

    private SceneNode? m_obstaclesTransform;
    private SceneNode? m_collectiblesTransform;
    private float m_WorldLength;

    public float WorldLength => m_WorldLength;

    public SceneNode ObstaclesTransform => m_obstaclesTransform ?? throw new InvalidOperationException("Segment \"" + Name + "\" is not active.");

    public SceneNode CollectiblesTransform => m_collectiblesTransform ?? throw new InvalidOperationException("Segment \"" + Name + "\" is not active.");

    protected override void OnActivate()
    {
        UpdateWorldLength();
        m_obstaclesTransform = World.Spawn(s_ObstaclesHolder, Node, keepWorldPose: true).Node;
        m_collectiblesTransform = World.Spawn(s_CollectiblesHolder, Node, keepWorldPose: true).Node;
        AddSides();
    }

    /// <summary>Fills the pools of the empty holders every live segment spawns.</summary>
    public static void PrewarmHolders(World world, int segments)
    {
        world.Prewarm(s_ObstaclesHolder, segments);
        world.Prewarm(s_CollectiblesHolder, segments);
    }

    /// <summary>Called once by the spawner right after the segment has been positioned.</summary>
    public virtual void Setup(bool safeZone)
    {
    }

    /// <summary>World position and rotation at path fraction <paramref name="t"/>; points weigh by index, not distance.</summary>
    public void GetPointAt(float t, out Vector3 position, out Quaternion rotation)
    {
        SceneNode path = pathParent ?? throw new InvalidOperationException("Segment \"" + Name + "\" has no path.");
        int n = path.ChildCount;
        if (n == 0)
        {
            position = Node.Position;
            rotation = Node.Rotation;
            return;
        }
        t = t < 0f ? 0f : t > 1f ? 1f : float.IsNaN(t) ? 0f : t;
        float s = t * (n - 1);
        int i = (int)MathF.Floor(s);
        if (i >= n - 1)
        {
            SceneNode last = path.GetChild(n - 1);
            position = last.Position;
            rotation = last.Rotation;
            return;
        }
        float f = s - i;
        SceneNode a = path.GetChild(i);
        SceneNode b = path.GetChild(i + 1);
        Vector3 pa = a.Position;
        position = pa + (b.Position - pa) * f;
        rotation = EngineMath.Nlerp(a.Rotation, b.Rotation, f);
    }

    /// <summary>The same at path distance <paramref name="wt"/> in world units.</summary>
    public void GetPointAtInWorldUnit(float wt, out Vector3 position, out Quaternion rotation) =>
        GetPointAt(wt / m_WorldLength, out position, out rotation);

    /// <summary>Destroys the segment and everything placed on it.</summary>
    public void Cleanup() => SceneObject.Destroy();

    private void UpdateWorldLength()
    {
        m_WorldLength = 0f;
        if (pathParent == null)
        {
            return;
        }
        for (int i = 1; i < pathParent.ChildCount; i++)
        {
            m_WorldLength += Vector3.Distance(pathParent.GetChild(i - 1).Position, pathParent.GetChild(i).Position);
        }
    }

    private void AddSides()
    {
        if (sides.Length == 0)
        {
            return;
        }
        EngineRandom random = World.Random;
        int r = random.Range(0, sides.Length);
        if (r == 0)
        {
            r = 1 % sides.Length;
        }
        SceneObject first = CloneSide(sides[0]);
        SceneObject drawn = CloneSide(sides[r]);
        SceneObject mirrored = random.Value < 0.5f ? drawn : first;
        mirrored.Node.LocalScale = new Vector3(-1f, 1f, 1f);
    }

    private SceneObject CloneSide(SceneObject template)
    {
        SceneObject copy = World.Spawn(template);
        copy.Node.SetParent(Node, true);
        return copy;
    }
}
