/*
 * Checks the geometry between the engine's space and the GPU's, and what is left out of drawing.
 * The matrix and winding tests apply GlSpace to transforms and to corners unrolled by MeshUpload;
 * the welding tests use the unrolled arrays as the reference for the indexed form. The rest covers
 * the horizon ground's radius, colour conversion, index validation, and two visibility tests,
 * ViewCone for spheres and ViewFrustum for boxes.
 */
using System.Numerics;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Desktop;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Desktop;

public class DrawingSpaceTests
{
    [Fact]
    public void TheGpuModelMatrixIsTheEngineTransformFollowedByTheMirror()
    {
        Matrix4x4 engine = Matrix4x4.CreateScale(2f, 1f, 3f)
            * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, -0.3f)
            * Matrix4x4.CreateTranslation(4f, 5f, 6f);
        // Vector3.Transform multiplies a row vector by the matrix, while ModelMatrix returns the
        // transposed layout, so it is turned back before it is applied to points here.
        Matrix4x4 gpu = Matrix4x4.Transpose(GlSpace.ModelMatrix(engine));
        foreach (Vector3 p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(1, -2, 3) })
        {
            Vector3 expected = GlSpace.Point(Vector3.Transform(p, engine));
            Vector3 actual = Vector3.Transform(p, gpu);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, expected + " vs " + actual);
        }
    }

    [Fact]
    public void UploadedFacesAreCounterClockwiseFromOutsideAfterTheMirror()
    {
        // A right-handed GPU culls clockwise faces; every face of a built mesh must survive seen from outside.
        Mesh mesh = new MeshBuilder()
            .Box(Vector3.Zero, Vector3.One, Color.White)
            .Wedge(new Vector3(3, 0, 0), Vector3.One, Color.White)
            .Cylinder(new Vector3(-3, 0, 0), 0.5f, 1f, 6, Color.White)
            .Sphere(new Vector3(0, 3, 0), 0.5f, Color.White)
            .Build("Shapes");
        // Unroll writes one corner for each index, not for each vertex, so the buffers need three
        // floats and four bytes per index.
        int n = mesh.Indices.Length;
        var positions = new float[n * 3];
        var normals = new float[n * 3];
        var colors = new byte[n * 4];
        MeshUpload.Unroll(mesh, positions, normals, colors);
        for (int t = 0; t < n; t += 3)
        {
            // Mirroring reverses a triangle's winding, so corners and normal all pass through
            // GlSpace before the test. The cross product of the two edges points to the side from
            // which the corners run counter-clockwise, and a positive dot product means that this
            // is the side the normal faces.
            Vector3 a = GlSpace.Point(At(positions, t));
            Vector3 b = GlSpace.Point(At(positions, t + 1));
            Vector3 c = GlSpace.Point(At(positions, t + 2));
            Vector3 outward = GlSpace.Point(At(normals, t));
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0, "triangle " + (t / 3) + " faces inwards");
        }
    }

    [Fact]
    public void TheWeldedUploadDrawsTheUnrolledTrianglesWithSharedCorners()
    {
        // Two boxes touching at a face: corners in one place but with other normals or colours stay apart.
        Mesh mesh = new MeshBuilder()
            .Box(Vector3.Zero, Vector3.One, Color.White, top: new Color(1f, 0f, 0f))
            .Box(new Vector3(1, 0, 0), Vector3.One, Color.White)
            .Cylinder(new Vector3(-3, 0, 0), 0.5f, 1f, 6, new Color(0.2f, 0.4f, 0.6f, 0.5f))
            .Build("Shapes");
        int n = mesh.Indices.Length;
        var positions = new float[n * 3];
        var normals = new float[n * 3];
        var colors = new byte[n * 4];
        MeshUpload.Unroll(mesh, positions, normals, colors);

        // Weld fills the Welded object it is given and returns it.
        MeshUpload.Welded welded = MeshUpload.Weld(mesh, new MeshUpload.Welded());

        Assert.Equal(n, welded.Indices.Count);
        // Welding must keep the corner order: looking up index i gives the same position, normal
        // and packed colour that Unroll wrote for corner i.
        for (int i = 0; i < n; i++)
        {
            int v = welded.Indices[i];
            Assert.Equal(At(positions, i), welded.Positions[v]);
            Assert.Equal(At(normals, i), welded.Normals[v]);
            Assert.Equal(BitConverter.ToUInt32(colors, i * 4), welded.Colors[v]);
        }
        // Four corners a face; where the boxes meet, the bottoms, fronts and backs (same normal and
        // colour) share their two edge corners, the tops (red and white) and the facing sides do not.
        Assert.Equal(2 * 6 * 4 - 3 * 2, welded.Positions.Count(p => p.X >= -0.5f));
        // The bound asks for more than sharing within faces. A lone box goes from 36 corners to
        // 24, exactly two thirds, and would fail; the two boxes here go from 72 to 42.
        Assert.True(welded.Positions.Count < n * 2 / 3, welded.Positions.Count + " of " + n);
    }

    [Fact]
    public void WeldingAgainStartsFromNothing()
    {
        var reused = new MeshUpload.Welded();
        Mesh box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("Box");
        MeshUpload.Weld(box, reused);

        MeshUpload.Welded again = MeshUpload.Weld(box, reused);

        // Six faces with four corners each give 24. Anything left from the first weld would show
        // as extra positions or indices, or as indices that no longer start at 0.
        Assert.Equal(24, again.Positions.Count);
        Assert.Equal(box.Indices.Length, again.Indices.Count);
        Assert.Equal(new[] { 0, 1, 2 }, again.Indices.Take(3));
    }

    /// <summary>
    /// A reach between rings goes out to the next one, 0.625 to 0.65, while a reach exactly on a
    /// ring stays there. A very small reach still yields ground out to 0.05.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.625f, 0.65f)]
    [InlineData(0.65f, 0.65f)]
    [InlineData(0.01f, 0.05f)]
    public void TheFarGroundEndsAtTheFirstRingPastTheFog(float reach, float radius)
    {
        // Short of the fog's end it would leave a gap of sky colour inside the fading ground.
        Mesh ground = HorizonGround.Build(reach);
        // Distance is measured in the ground plane, without height, and compared to three
        // decimals.
        float outer = ground.Vertices.Max(v => new Vector2(v.X, v.Z).Length());
        Assert.Equal(radius, outer, 3);
    }

    [Fact]
    public void UploadKeepsVertexColoursClampedToBytes()
    {
        var mesh = new Mesh("Tri", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            new[] { new Color(1.4f, 0.5f, -0.2f), Color.White, Color.Black }, new[] { 0, 1, 2 });
        // Three corners take 12 bytes, and the first four belong to the first corner: 1.4 is cut
        // to 255, 0.5 becomes 127.5 and rounds to 128, -0.2 is raised to 0, and the alpha left out
        // of the constructor comes out as 255.
        var colors = new byte[12];
        MeshUpload.Unroll(mesh, new float[9], new float[9], colors);
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, colors[..4]);
    }

    [Fact]
    public void AMeshWithAnIndexPastItsVerticesIsRefusedWhenBuilt()
    {
        // One vertex allows only index 0, so 3 is out of range. Assert.Throws wants exactly
        // ArgumentException; a derived exception type would fail the test.
        var ex = Assert.Throws<ArgumentException>(() => new Mesh("Bad", new[] { Vector3.Zero }, new[] { Vector3.UnitY }, new[] { Color.White }, new[] { 0, 0, 3 }));
        Assert.Contains("index 3", ex.Message);
    }

    /// <summary>
    /// Reads corner i from a flat array that holds x, y and z side by side.
    /// </summary>
    private static Vector3 At(float[] v, int i) => new(v[i * 3], v[i * 3 + 1], v[i * 3 + 2]);

    /// <summary>
    /// The view looks along +z with a vertical angle of 60 degrees, so at depth 10 it reaches 10 *
    /// tan 30 = 5.8 up and 10.3 sideways. A centre at x = 8 is therefore inside and one at x = 60
    /// far outside. The sphere at depth 105 with radius 10 begins at 95, short of the far distance
    /// of 100, and must be kept.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Spheres => new()
    {
        { "straight ahead", new Vector3(0, 0, 20), 1f, true },
        { "behind the eye", new Vector3(0, 0, -20), 1f, false },
        { "past the far distance", new Vector3(0, 0, 120), 1f, false },
        { "a large one reaching back from past the far distance", new Vector3(0, 0, 105), 10f, true },
        { "far off to the side", new Vector3(60, 0, 10), 1f, false },
        { "just inside the corner of the view", new Vector3(8, 0, 10), 0.5f, true },
        { "around the eye", new Vector3(0, 0, -1), 3f, true },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void TheViewConeKeepsWhatCanBeSeen(string story, Vector3 center, float radius, bool seen)
    {
        var cone = new ViewCone(Vector3.Zero, Vector3.UnitZ, 60f, 16f / 9f, 100f);
        Assert.True(seen == cone.Sees(center, radius), story);
    }

    /// <summary>
    /// A box is given by its centre and three half axes, from centre to face. The fence centred at
    /// x = 25 with a half axis of 20 starts at x = 5, inside the 10.3 visible at depth 10. The
    /// roadside starts at x = 39.5 and ends at depth 30, where the view is only 30.8 wide to that
    /// side, so it is dropped. Negative axes describe the same box mirrored and must not change the
    /// answer.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, bool> Boxes => new()
    {
        { "straight ahead", new Vector3(0, 0, 20), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, true },
        { "behind the eye", new Vector3(0, 0, -5), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, false },
        { "closer than the near plane, beside the eye", new Vector3(0, 0, 0.1f), new Vector3(0.1f, 0, 0), new Vector3(0, 0.1f, 0), new Vector3(0, 0, 0.1f), false },
        { "past the far distance", new Vector3(0, 0, 110), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, false },
        { "over the top edge, inside the cone's rim", new Vector3(0, 9, 10), new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), new Vector3(0, 0, 0.5f), false },
        { "a fence across the view, centred off it", new Vector3(25, 0, 10), new Vector3(20, 0, 0), new Vector3(0, 0.5f, 0), new Vector3(0, 0, 0.2f), true },
        { "a roadside beside the view, running along it", new Vector3(40, 0, 10), new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), new Vector3(0, 0, 20), false },
        { "a box turned a quarter round, reaching into the view", new Vector3(0, 0, 20), new Vector3(0, 0, 1), new Vector3(0, 1, 0), new Vector3(-1, 0, 0), true },
        { "a mirrored box ahead", new Vector3(2, 1, 15), new Vector3(-1, 0, 0), Vector3.UnitY, Vector3.UnitZ, true },
        { "a mirrored box behind", new Vector3(2, 1, -15), new Vector3(-1, 0, 0), Vector3.UnitY, Vector3.UnitZ, false },
        { "the eye inside a large one", new Vector3(0, 0, 0), new Vector3(50, 0, 0), new Vector3(0, 50, 0), new Vector3(0, 0, 50), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void TheViewFrustumDropsOnlyBoxesWhollyOutsideIt(string story, Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, bool seen)
    {
        // The near distance of 0.3 decides the row beside the eye: that box reaches only to depth
        // 0.2.
        var frustum = new ViewFrustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.3f, 100f);
        Assert.True(seen == frustum.Sees(center, ax, ay, az), story);
    }

    [Fact]
    public void TheViewFrustumFollowsATurnedAndTiltedView()
    {
        // Looking along +x and down a little, with an up that is not square to the view.
        Vector3 forward = Vector3.Normalize(new Vector3(1, -0.3f, 0));
        var frustum = new ViewFrustum(new Vector3(0, 3, 0), forward, Vector3.UnitY, 60f, 16f / 9f, 0.3f, 100f);
        Vector3 h = new(0.5f);
        // The view drops 0.3 for each unit along x, so 20 units out its centre line has fallen 6
        // below the eye's height of 3, right where this box sits. The next two boxes lie square to
        // the side and behind.
        Assert.True(frustum.Sees(new Vector3(20, 3 - 6, 0), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z)));
        Assert.False(frustum.Sees(new Vector3(0, 3, 20), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z)));
        Assert.False(frustum.Sees(new Vector3(-20, 3, 0), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z)));
    }
}
