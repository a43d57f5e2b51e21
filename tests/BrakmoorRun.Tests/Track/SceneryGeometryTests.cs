/*
 * Checks how scenery meshes are kept cheap: faces under the ground are dropped, long meshes are
 * cut into chunks, and far roadsides switch to a coarser mesh. The first two are tested on small
 * hand-built shapes whose triangle counts and bounds can be worked out by hand. The last two use
 * real theme content, so those tests register the themes and run a world of their own.
 */
using System.Numerics;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Desktop;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Track;

/// <summary>What scenery meshes leave out (faces no camera sees) and how the big ones are cut for the view test.</summary>
public sealed class SceneryGeometryTests
{
    /// <summary>
    /// Each row has a story, a shape and the triangles expected to remain. A box has 6 faces of 2
    /// triangles, so 12 when whole and 10 without its bottom. The six-sided trunk keeps 12 on its
    /// sides and 6 in its top cap.
    /// </summary>
    public static TheoryData<string, Action<MeshBuilder>, int> GroundShapes() => new()
    {
        { "box standing on the ground: its bottom goes", m => m.Box(new Vector3(0, 0.5f, 0), Vector3.One, Color.White), 10 },
        { "box sunk half into the ground: its bottom goes", m => m.Box(Vector3.Zero, Vector3.One, Color.White), 10 },
        { "box turned on its side on the ground: the side now at the bottom goes", m => m.Box(new Vector3(0, 0.5f, 0), Vector3.One, Color.White, EngineMath.Euler(90f, 30f, 0)), 10 },
        { "box floating above the ground: all kept", m => m.Box(new Vector3(0, 1f, 0), Vector3.One, Color.White), 12 },
        { "box tilted across the ground: no face points straight down", m => m.Box(new Vector3(0, 0.3f, 0), Vector3.One, Color.White, EngineMath.Euler(30f, 0, 0)), 12 },
        { "trunk on the ground: its bottom cap goes", m => m.Cylinder(Vector3.Zero, 0.2f, 1f, 6, Color.White), 18 },
        { "water surface under the ground's height faces up: kept", m => m.Quad(new Vector3(-1, -1, -1), new Vector3(-1, -1, 1), new Vector3(1, -1, 1), new Vector3(1, -1, -1), Color.White), 2 },
        { "a mesh not standing on the ground (an item): all kept", m => { m.StandsOnGround = false; m.Box(new Vector3(0, 0.5f, 0), Vector3.One, Color.White); }, 12 },
    };

    [Theory]
    [MemberData(nameof(GroundShapes))]
    public void FacesPointingDownAtOrUnderTheGroundAreLeftOut(string story, Action<MeshBuilder> shape, int triangles)
    {
        // The flag is set before the shape runs, so a row can turn it off again, as the last one
        // does.
        var standing = new MeshBuilder { StandsOnGround = true };
        shape(standing);

        Mesh mesh = standing.Build(story);

        Assert.Equal(triangles, mesh.TriangleCount);
    }

    [Fact]
    public void ChunksTakeEveryTriangleOnceInOrderAlongTheAxis()
    {
        var m = new MeshBuilder();
        // Ten strips cover z from 0 to 20, each in its own colour.
        for (int i = 0; i < 10; i++)
        {
            // Strips 2 long: the one from 14 to 16 lies across a border, and each of its triangles goes whole to one side.
            m.Quad(new Vector3(0, 0, i * 2f), new Vector3(0, 0, i * 2f + 2f), new Vector3(1, 0, i * 2f + 2f), new Vector3(1, 0, i * 2f), new Color(i / 10f, 0, 0, 1));
        }
        Mesh whole = m.Build("Strips");

        // Borders fall at 7.5 and 15. Strip 3, from 6 to 8, has triangle centres at 6.67 and 7.33,
        // so it stays whole in the first chunk. Strip 7, from 14 to 16, has centres at 14.67 and
        // 15.33 and is shared out, so the second chunk ends at 16 while the third begins at 14.
        Mesh[] chunks = MeshChunks.Split(whole, Vector3.UnitZ, 7.5f);

        Assert.Equal(3, chunks.Length);
        Assert.Equal(whole.TriangleCount, chunks.Sum(c => c.TriangleCount));
        Assert.Equal(new[] { 0f, 8f, 14f }, chunks.Select(c => c.BoundsMin.Z));
        Assert.Equal(new[] { 8f, 16f, 20f }, chunks.Select(c => c.BoundsMax.Z));
        // Corners and colours travel with their triangles: strip i is coloured i / 10.
        Assert.All(chunks, c =>
        {
            for (int k = 0; k < c.Indices.Length; k += 3)
            {
                // The centre lies strictly inside its strip, where a corner could lie on the edge
                // of two. A centre at 15.33 gives floor(7.67) = 7 and so colour 0.7.
                float z = (c.Vertices[c.Indices[k]].Z + c.Vertices[c.Indices[k + 1]].Z + c.Vertices[c.Indices[k + 2]].Z) / 3f;
                Assert.Equal(MathF.Floor(z / 2f) / 10f, c.Colors[c.Indices[k]].R, 4);
            }
        });
        // A chunk length beyond the whole mesh leaves it in one piece.
        Assert.Single(MeshChunks.Split(whole, Vector3.UnitZ, 50f));
    }

    [Theory]
    [MemberData(nameof(SceneryDrawingTests.Stages), MemberType = typeof(SceneryDrawingTests))]
    public void TheRunCameraAtTheStartHasOneChunkOfTheLandBehindItInView(string stage)
    {
        ThemeCatalog.Register();
        using var t = new TestWorld();
        ThemeData theme = AssetCatalog.Load<ThemeData>("Themes/" + stage + "/ThemeData")!;
        SceneObject start = t.World.Spawn(theme.zones[0].startingSegment!.SceneObject);
        t.Step();
        var land = new List<MeshRenderer>();
        // The land behind the start hangs under this child, one renderer for each chunk.
        start.Node.Find("Approach")!.SceneObject.GetComponentsInChildren(land);
        // Behind and above the runner at the start, looking down the road.
        var eye = new Vector3(0, 3f, -4f);
        Vector3 ahead = Vector3.Normalize(new Vector3(0, -0.3f, 1f));
        var view = new ViewFrustum(eye, ahead, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 150f);
        // Looking back over it, as the intro does.
        var back = new ViewFrustum(eye + new Vector3(0, 0, 8f), -ahead with { Y = ahead.Y }, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 150f);

        // With fewer chunks, seeing just one of them would prove little.
        Assert.True(land.Count >= 4, land.Count + " chunks");
        Assert.Single(land, r => view.Sees(r));
        Assert.True(land.Count(r => back.Sees(r)) >= land.Count - 1);
    }

    [Theory]
    [InlineData("near the camera", 20f, false)]
    [InlineData("deep in the fog", 140f, true)]
    [InlineData("past the fog's end", 400f, true)]
    public void ScenerySwapsToItsCoarseMeshDeepInTheFogOnly(string story, float distance, bool coarse)
    {
        ThemeCatalog.Register();
        using var t = new TestWorld();
        ThemeData theme = AssetCatalog.Load<ThemeData>("Themes/Default/ThemeData")!;
        SceneObject side = t.World.Spawn(theme.zones[0].startingSegment!.sides.First(s => s.Name == "MeadowTrees"));
        var lod = side.GetComponent<DistanceLod>()!;
        var merge = side.GetComponent<MergedPieces>()!;
        // The fog runs from 40 to 160, so the case at 140 shows that the swap comes before the
        // fog's end.
        t.World.Rendering.Settings = new RenderSettings { FogStart = 40f, FogEnd = 160f };
        Camera camera = t.Create<Camera>("Camera");
        // The camera stands the given distance back along negative z from the roadside.
        camera.Node.Position = new Vector3(0, 3f, -distance);

        t.Step();

        Assert.Same(coarse ? lod.far : merge.merged, merge.whole!.mesh);
        // The coarse mesh must save at least a tenth of the triangles to be worth having.
        Assert.True(lod.far!.TriangleCount < merge.merged!.TriangleCount * 0.9f, story);
        // A hidden piece splits the roadside wherever it stands; the split one is left alone.
        merge.pieces[0].shadowCastingMode = ShadowCastingMode.ShadowsOnly;
        t.Step();
        camera.Node.Position = new Vector3(0, 3f, -distance - 100f);
        t.Step();
        Assert.Same(merge.rest, merge.whole.mesh);
    }
}
