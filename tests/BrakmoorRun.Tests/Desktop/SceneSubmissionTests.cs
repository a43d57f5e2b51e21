using System.Numerics;
using BrakmoorRun.Desktop;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;
using Raylib_cs;

namespace BrakmoorRun.Tests.Desktop;

/// <summary>
/// The scene renderer feeds the shader itself instead of through the library's mesh drawing: its
/// transforms must place every vertex where the library would, and its per-frame draw lists must
/// not allocate once grown.
/// </summary>
public class SceneSubmissionTests
{
    [Fact]
    public void TheFullTransformIsComposedAsTheLibraryComposesIt()
    {
        Matrix4x4 view = Raymath.MatrixLookAt(new Vector3(1f, 3f, -4f), new Vector3(0.5f, 1f, 6f), Vector3.UnitY);
        Matrix4x4 projection = Raymath.MatrixPerspective(0.9f, 16f / 9f, 0.3f, 400f);
        Matrix4x4 model = GlSpace.ModelMatrix(Matrix4x4.CreateScale(2f, 1f, -3f)
            * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, -0.3f)
            * Matrix4x4.CreateTranslation(4f, 5f, 6f));

        Matrix4x4 library = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection);
        Matrix4x4 ours = RaylibSceneRenderer.FullTransform(RaylibSceneRenderer.ViewProjection(view, projection), model);

        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                Assert.True(MathF.Abs(library[i, j] - ours[i, j]) < 1e-4f, "element " + i + "," + j + ": " + library[i, j] + " vs " + ours[i, j]);
            }
        }
    }

    [Fact]
    public void TheDrawListSortsByKeyAndAFrameAllocatesNothingOnceGrown()
    {
        using var t = new TestWorld();
        var renderers = new MeshRenderer[150];
        for (int i = 0; i < renderers.Length; i++)
        {
            renderers[i] = t.World.CreateObject("R" + i).AddComponent<MeshRenderer>();
        }
        var order = new DrawOrder();
        Fill(order, renderers);
        order.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Fill(order, renderers);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(renderers.Length, order.Count);
        for (int i = 0; i < order.Count; i++)
        {
            // Keys were handed out largest first; sorted, the last renderer added comes first.
            Assert.Same(renderers[renderers.Length - 1 - i], order[i]);
        }
        order.Clear();
        Assert.Equal(0, order.Count);
    }

    private static void Fill(DrawOrder order, MeshRenderer[] renderers)
    {
        for (int i = 0; i < renderers.Length; i++)
        {
            order.Add(renderers[i], renderers.Length - i);
        }
        order.Sort();
    }
}
