using System.Numerics;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Game.Props;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Props;

public sealed class SceneryInThemesTests : IDisposable
{
    private readonly TestWorld m_T = new();

    public SceneryInThemesTests() => ThemeCatalog.Register();

    public void Dispose() => m_T.Dispose();

    public static IEnumerable<object[]> Stages() => ThemeCatalog.Stages.Select(s => new object[] { s });

    private static IEnumerable<TrackSegment> Segments(string stage) =>
        AssetCatalog.Load<ThemeData>(ThemeCatalog.PathOf(stage))!.zones
            .SelectMany(z => z.prefabList.Append(z.startingSegment).Append(z.finishSegment)).Distinct();

    /// <summary>
    /// Each stage has a gate the runner passes through, people beside the road and a caption over
    /// its start; a gate cloned onto the track opens its own leaves, not the template's.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void EveryStageHasAGateWalkersAndACurvedSignThatWorkOnTheTrack(string stage)
    {
        TrackSegment[] segments = Segments(stage).ToArray();
        TrackSegment gateSegment = segments.First(s => s.SceneObject.GetComponentInChildren<AutomaticSlidingDoor>(true) != null);
        Assert.Contains(segments, s => s.SceneObject.GetComponentInChildren<CurvedText>(true) != null);
        var walkers = new List<WalkForwardAndBack>();
        foreach (TrackSegment s in segments)
        {
            s.SceneObject.GetComponentsInChildren(walkers, true);
        }
        Assert.True(walkers.Count >= 4);

        TrackSegment live = m_T.World.Clone(gateSegment, new Vector3(0f, 0f, 300f), Quaternion.Identity);
        AutomaticSlidingDoor door = live.SceneObject.GetComponentInChildren<AutomaticSlidingDoor>()!;
        Assert.All(door.slidingDoors, leaf => Assert.True(leaf.IsChildOf(door.Node)));
        TriggerVolume sensor = door.GetComponent<TriggerVolume>()!;
        // The runner's box never reacts to the sensor: it is on no layer the runner handles.
        Assert.DoesNotContain(sensor.Layer, new[] { 9, 10, 11, 12 });
        Assert.Null(door.GetComponent<MeshRenderer>());

        SceneObject runner = m_T.World.CreateObject("Body");
        runner.AddComponent<TriggerVolume>().size = new Vector3(0.7f, 1.8f, 0.6f);
        runner.AddComponent<BrakmoorRun.Game.Runner.CharacterCollider>();
        runner.Node.Position = door.Node.Position - new Vector3(0f, 0f, 30f);
        m_T.Step();
        float closed = door.slidingDoors[1].LocalPosition.X;
        runner.Node.Position = door.Node.Position - new Vector3(0f, 0f, 8f);
        m_T.Step(5);
        Assert.Equal(door.closePosition[1], closed);
        Assert.Equal(door.openPosition[1], door.slidingDoors[1].LocalPosition.X);
        Assert.Equal(door.openPosition[0], door.slidingDoors[0].LocalPosition.X);
        // The road through the open gate is clear.
        Assert.All(door.slidingDoors, leaf => Assert.True(MathF.Abs(leaf.LocalPosition.X) - 1.35f > k_RoadHalfWidth));
    }

    private const float k_RoadHalfWidth = 2.6f;
}
