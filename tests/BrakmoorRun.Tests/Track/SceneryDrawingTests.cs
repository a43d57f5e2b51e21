/*
 * Checks that merging scenery pieces into one mesh changes nothing visible, and that the merge
 * comes apart and heals when it should. One test compares triangles of templates as sorted text;
 * the others spawn copies, step the world and look at which renderers are drawn. MergedPieces
 * holds the parties compared: the merged mesh, the rest mesh without the pieces, the pieces
 * themselves and the renderer that shows one mesh or the other.
 */
using System.Numerics;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Game.Props;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Track;

/// <summary>How segment scenery is drawn: its pieces merged into one mesh, apart again when one is hidden.</summary>
public sealed class SceneryDrawingTests : IDisposable
{
    private readonly TestWorld m_T = new();

    public SceneryDrawingTests()
    {
        // Themes must be registered before Load can find them. Stages is read earlier, when xUnit
        // gathers the cases, and uses only the stage names.
        ThemeCatalog.Register();
    }

    public void Dispose() => m_T.Dispose();

    public static IEnumerable<object[]> Stages() => ThemeCatalog.Stages.Select(s => new object[] { s });

    private static ThemeData Load(string stage) => AssetCatalog.Load<ThemeData>("Themes/" + stage + "/ThemeData")!;

    // Every template a run spawns scenery from: segments and the roadsides they pick from.
    private static IEnumerable<SceneObject> SceneryTemplates(ThemeData theme)
    {
        // Start and finish segments are added to each zone's list. Templates may be shared between
        // zones and roadsides between segments, so both steps drop duplicates to check each one
        // once.
        var segments = theme.zones.SelectMany(z => z.prefabList.Append(z.startingSegment).Append(z.finishSegment)).Distinct().ToList();
        return segments.Select(s => s.SceneObject).Concat(segments.SelectMany(s => s.sides)).Distinct();
    }

    private static List<T> InChildren<T>(SceneObject root) where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found);
        return found;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void AMergedMeshHoldsTheSameTrianglesInTheSamePlacesAsItsRestAndPieces(string stage)
    {
        // Counted so that the test cannot pass by finding no merges at all.
        int merges = 0;
        foreach (SceneObject template in SceneryTemplates(Load(stage)))
        {
            foreach (MergedPieces merge in InChildren<MergedPieces>(template))
            {
                merges++;
                // Rest and merged meshes are in the merge object's own space. Each piece goes from
                // its local space to the world and then through this inverse; System.Numerics
                // applies the left matrix first, so the order of the product matters.
                Matrix4x4 toObject = Inverse(merge.Node.LocalToWorld);
                var apart = Triangles(merge.rest!, Matrix4x4.Identity);
                foreach (MeshRenderer piece in merge.pieces)
                {
                    apart.AddRange(Triangles(piece.mesh!, piece.Node.LocalToWorld * toObject));
                }
                // Merging may reorder triangles, so both lists are sorted. Ordinal order does not
                // depend on the machine's culture.
                apart.Sort(StringComparer.Ordinal);
                List<string> merged = Triangles(merge.merged!, Matrix4x4.Identity);
                merged.Sort(StringComparer.Ordinal);
                Assert.True(merge.pieces.Length > 0, template.Name);
                // The template itself already shows the merged mesh, before anything is spawned.
                Assert.Same(merge.merged, merge.whole!.mesh);
                Assert.Equal(apart, merged);
            }
        }
        Assert.True(merges > 5, "only " + merges + " merged meshes in " + stage);
    }

    [Fact]
    public void ASpawnedSegmentDrawsItsSceneryInOneDrawAndWhatMovesOnItsOwn()
    {
        TrackSegment gate = Load("Default").zones[0].prefabList.First(s => s.Name == "MeadowGate");

        SceneObject copy = m_T.World.Spawn(gate.SceneObject);
        m_T.Step();

        List<MeshRenderer> drawn = InChildren<MeshRenderer>(copy).Where(r => r.IsDrawn).ToList();
        var moving = drawn.Where(r => Moves(r.SceneObject)).Select(r => r.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "Frame", "LeafLeft", "LeafRight", "Walker", "Walker" }, moving);
        // The road with its own pieces, and the two roadsides with theirs: three meshes in all.
        List<MeshRenderer> still = drawn.Where(r => !Moves(r.SceneObject)).ToList();
        Assert.Equal(3, still.Count);
        // A renderer without MergedPieces passes through the fallback to true, so the next line
        // pins down that exactly two of the three have one.
        Assert.All(still, r => Assert.True(r.GetComponent<MergedPieces>()?.IsMerged ?? true, r.Name));
        Assert.Equal(2, still.Count(r => r.GetComponent<MergedPieces>() != null));
    }

    [Fact]
    public void AHiddenPieceSplitsItsRoadsideUntilTheCopyGoesBackToItsPool()
    {
        SceneObject template = Load("Default").zones[0].startingSegment!.sides.First(s => s.Name == "MeadowFence");

        SceneObject side = m_T.World.Spawn(template);
        var merge = side.GetComponent<MergedPieces>()!;
        MeshRenderer fence = merge.pieces.First(p => p.Name == "Fence");
        // What the run camera's check does to scenery between it and the runner.
        fence.shadowCastingMode = ShadowCastingMode.ShadowsOnly;
        m_T.Step();

        // One hidden piece splits the whole roadside: the main renderer falls back to the rest
        // mesh and the other pieces draw themselves, so only the fence disappears.
        Assert.False(merge.IsMerged);
        Assert.Same(merge.rest, merge.whole!.mesh);
        Assert.False(fence.IsDrawn);
        Assert.All(merge.pieces.Where(p => p != fence), p => Assert.True(p.IsDrawn, p.Name));

        // Destroying returns the copy to its pool, and the next spawn hands out the same object.
        // merge and fence therefore still refer to the live copy below.
        side.Destroy();
        m_T.Step();
        SceneObject again = m_T.World.Spawn(template);
        m_T.Step();

        // Without this, the checks that follow could pass on old references while a fresh copy was
        // handed out.
        Assert.Same(side, again);
        Assert.True(merge.IsMerged);
        Assert.All(merge.pieces, p => Assert.False(p.IsDrawn, p.Name));
        // The shadow mode has to be reset as well, since a piece left on ShadowsOnly would split
        // the roadside again.
        Assert.Equal(ShadowCastingMode.On, fence.shadowCastingMode);
    }

    /// <summary>
    /// Walks from the object up to the root, because a renderer moves with any ancestor that moves,
    /// as a door leaf does under its door.
    /// </summary>
    private static bool Moves(SceneObject obj)
    {
        for (SceneNode? n = obj.Node; n != null; n = n.Parent)
        {
            SceneObject o = n.SceneObject;
            if (o.GetComponent<WalkForwardAndBack>() != null || o.GetComponent<AutomaticSlidingDoor>() != null || o.GetComponent<CurvedText>() != null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Invert reports failure for a matrix without an inverse, such as one with zero scale; failing
    /// here is clearer than comparing meaningless coordinates later.
    /// </summary>
    private static Matrix4x4 Inverse(Matrix4x4 m)
    {
        Assert.True(Matrix4x4.Invert(m, out Matrix4x4 inverse));
        return inverse;
    }

    // Each triangle as its corners (position, normal, colour), started at its lowest corner so the
    // winding is kept but the order of triangles and of vertices in the buffers does not matter.
    private static List<string> Triangles(Mesh mesh, Matrix4x4 place)
    {
        var list = new List<string>(mesh.TriangleCount);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var corners = new string[3];
            for (int k = 0; k < 3; k++)
            {
                int v = mesh.Indices[t + k];
                Vector3 p = Vector3.Transform(mesh.Vertices[v], place);
                // Normalizing takes out the scale of the placement, so only the direction is
                // compared.
                Vector3 n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], place));
                Color c = mesh.Colors[v];
                // Rounding absorbs small float differences between the merged vertices and those
                // transformed here; the invariant culture keeps the decimal point fixed.
                corners[k] = FormattableString.Invariant($"({p.X:F3},{p.Y:F3},{p.Z:F3}|{n.X:F2},{n.Y:F2},{n.Z:F2}|{c.R:F3},{c.G:F3},{c.B:F3},{c.A:F3})");
            }
            int first = 0;
            for (int k = 1; k < 3; k++)
            {
                if (string.CompareOrdinal(corners[k], corners[first]) < 0)
                {
                    first = k;
                }
            }
            // Rotating keeps the winding: corners b, c, a become a, b, c, while the flipped b, a,
            // c becomes a, c, b and so counts as different.
            list.Add(corners[first] + corners[(first + 1) % 3] + corners[(first + 2) % 3]);
        }
        return list;
    }
}
