using System.Numerics;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Track;

/// <summary>Small segment, obstacle and theme templates, and a live track manager with a stand-in runner.</summary>
internal static class TrackFixture
{
    private static int s_StageNumber;

    /// <summary>A segment template whose path runs through <paramref name="points"/>, each turned along the path.</summary>
    public static T Segment<T>(string name, params Vector3[] points) where T : TrackSegment, new()
    {
        var root = new SceneObject(name);
        var segment = root.AddComponent<T>();
        var path = new SceneObject("Path");
        path.Node.SetParent(root.Node, false);
        for (int i = 0; i < points.Length; i++)
        {
            var point = new SceneObject("Point" + i);
            point.Node.SetParent(path.Node, false);
            point.Node.LocalPosition = points[i];
            Vector3 along = i + 1 < points.Length ? points[i + 1] - points[i] : points[i] - points[i - 1];
            point.Node.LocalRotation = EngineMath.LookRotation(along);
        }
        segment.pathParent = path.Node;
        return segment;
    }

    public static TrackSegment Segment(string name, params Vector3[] points) => Segment<TrackSegment>(name, points);

    /// <summary>A straight segment along z of the given length.</summary>
    public static TrackSegment Straight(string name, float length = 30f, params float[] obstaclePositions)
    {
        TrackSegment segment = Segment(name, Vector3.Zero, new Vector3(0, 0, length));
        segment.obstaclesPositions = obstaclePositions;
        return segment;
    }

    /// <summary>An obstacle template of type <typeparamref name="T"/> with a unit volume on layer 9.</summary>
    public static T Obstacle<T>(string name = "Obstacle") where T : Obstacle, new()
    {
        var obj = new SceneObject(name) { Layer = 9 };
        obj.AddComponent<TriggerVolume>();
        return obj.AddComponent<T>();
    }

    /// <summary>A tutorial template: its root is the layer-12 volume, the obstacle to pass hangs below it.</summary>
    public static TutorialObstacle Tutorial(MovementType movement)
    {
        var obj = new SceneObject("Tutorial" + movement) { Layer = 12 };
        obj.AddComponent<TriggerVolume>().size = new Vector3(4.5f, 3f, 6f);
        var tutorial = obj.AddComponent<TutorialObstacle>();
        tutorial.movement = movement;
        var wall = new SceneObject("Wall") { Layer = 9 };
        wall.Node.SetParent(obj.Node, false);
        wall.AddComponent<TriggerVolume>();
        wall.AddComponent<AllLaneObstacle>();
        return tutorial;
    }

    public static Collectible Item(string name, float chance, InterfaceIndex field = InterfaceIndex.Item1)
    {
        var obj = new SceneObject(name) { Layer = 10 };
        obj.AddComponent<TriggerVolume>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var item = obj.AddComponent<Collectible>();
        item.chance = chance;
        item.field = field;
        item.score = 1;
        return item;
    }

    public static ThemeZone Zone(int length, TrackSegment starting, TrackSegment finish, params TrackSegment[] ordinary) => new()
    {
        length = length,
        startingSegment = starting,
        finishSegment = finish,
        prefabList = ordinary,
    };

    /// <summary>Registers <paramref name="theme"/> under a fresh stage name and returns that name.</summary>
    public static string Register(ThemeData theme)
    {
        string stage = "TrackTest" + Interlocked.Increment(ref s_StageNumber);
        AssetCatalog.Register("Themes/" + stage + "/ThemeData", () => theme);
        return stage;
    }

    /// <summary>A theme of one zone whose segments are all plain straights of the given length.</summary>
    public static ThemeData PlainTheme(float length = 30f, int zoneLength = 1000) => new()
    {
        zones = new[] { Zone(zoneLength, Straight("Start", length), Straight("Finish", length), Straight("A", length), Straight("B", length)) },
    };

    public static TrackManager Manager(TestWorld t, ThemeData theme, int seed = 1)
    {
        t.World.Random.FixedSeed = seed;
        SceneObject obj = t.World.CreateObject("TrackManager");
        var manager = obj.AddComponent<TrackManager>();
        var runner = t.World.CreateObject("Runner").AddComponent<CharacterInputController>();
        var body = t.World.CreateObject("Body", runner.Node).AddComponent<CharacterCollider>();
        body.controller = runner;
        runner.characterCollider = body;
        runner.trackManager = manager;
        manager.characterController = runner;
        manager.selectedStage = Register(theme);
        return manager;
    }

    /// <summary>Exactly one physics step.</summary>
    public static void PhysicsStep(this TestWorld t, int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            t.Step(1, 0.02f);
        }
    }

    /// <summary>How far <paramref name="position"/> lies to the side of the path at <paramref name="t"/>.</summary>
    public static float Lateral(TrackSegment segment, float t, Vector3 position)
    {
        segment.GetPointAt(t, out Vector3 p, out Quaternion q);
        return Vector3.Dot(position - p, Vector3.Transform(Vector3.UnitX, q));
    }
}
