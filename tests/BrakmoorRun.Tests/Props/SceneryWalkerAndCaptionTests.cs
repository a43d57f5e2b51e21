/*
 * Tests two pieces of roadside scenery: a prop that walks to and fro, and a caption bent round a
 * circle. The walker tests step the world frame by frame and compare turns and positions with legs
 * of three seconds, 180 frames each, both for a fresh walker and for one spawned repeatedly from a
 * pool. The caption tests set the fields, step once so the component works out its sizes, then
 * check those sizes and the vertices that ModifyMesh rewrites in place.
 */
using System.Numerics;
using BrakmoorRun.Game.Props;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Props;

public sealed class SceneryWalkerAndCaptionTests : IDisposable
{
    private readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    /// <summary>
    /// Takes the heading from the forward vector, so pitch does not affect it. Rounding to whole
    /// degrees keeps tiny float differences from counting as a turn; a half turn from 30 reads as
    /// -150.
    /// </summary>
    private static float Yaw(SceneNode node)
    {
        Vector3 f = node.Forward;
        return MathF.Round(MathF.Atan2(f.X, f.Z) * EngineMath.Rad2Deg);
    }

    [Fact]
    public void AWalkerStandingOnItsTargetTurnsAboutEveryThreeSecondsWithoutMoving()
    {
        var walker = m_T.Create<WalkForwardAndBack>("Walker");
        walker.Node.Position = new Vector3(0f, 0f, 3f);
        walker.Node.Rotation = EngineMath.Euler(10f, 30f, 0f);

        var turns = new List<(int Frame, float Yaw)>();
        float last = Yaw(walker.Node);
        // Turns fall near frames 1, 181, 361, 541 and 721, so 760 frames hold five of them and
        // stop well before a sixth.
        for (int frame = 1; frame <= 760; frame++)
        {
            m_T.Step();
            float yaw = Yaw(walker.Node);
            if (yaw != last)
            {
                turns.Add((frame, yaw));
                last = yaw;
            }
        }

        // The walk starts with a half turn; then one every three seconds (180 frames, give or take
        // the frame in which the leg's time adds up).
        Assert.Equal(new[] { -150f, 30f, -150f, 30f, -150f }, turns.Select(t => t.Yaw));
        Assert.Equal(1, turns[0].Frame);
        for (int i = 1; i < turns.Count; i++)
        {
            Assert.InRange(turns[i].Frame - turns[i - 1].Frame, 179, 181);
        }
        Assert.Equal(new Vector3(0f, 0f, 3f), walker.Node.Position);
        // Only the yaw turns: the pitch the prop was given stays.
        Assert.Equal(MathF.Sin(10f * EngineMath.Deg2Rad), -walker.Node.Forward.Y, 4);
    }

    [Fact]
    public void AWalkerFarFromTheTargetStopsShortAfterThreeSecondsAndWalksBack()
    {
        var walker = m_T.Create<WalkForwardAndBack>("Walker");
        walker.Node.Position = new Vector3(0f, 0f, 40f);

        m_T.Step(180);
        // Three seconds at three units a second: nine units towards (0, 0, 3), far short of it.
        Assert.InRange(walker.Node.Position.Z, 30.9f, 31.1f);
        Assert.Equal(0f, walker.Node.Position.X);
        float farthest = 0f;
        // The way back takes about 180 frames; the extra ones run past its end to show that the
        // walker does not overshoot its start.
        for (int frame = 0; frame < 190; frame++)
        {
            m_T.Step();
            farthest = MathF.Max(farthest, walker.Node.Position.Z);
        }
        // Back to where it started, and no farther.
        Assert.Equal(40f, farthest, 4);
    }

    [Fact]
    public void APooledWalkerWalksAgainEachTimeItIsSpawnedAndItsLegsAllocateNothing()
    {
        var template = new SceneObject("Walker");
        template.AddComponent<WalkForwardAndBack>();
        // One copy is made ahead, enough for the lives below because each walker is destroyed
        // before the next is spawned.
        m_T.World.Prewarm(template, 1);

        for (int life = 0; life < 3; life++)
        {
            SceneObject walker = m_T.World.Spawn(template, new Vector3(0f, 0f, 40f), Quaternion.Identity);
            float nearest = float.MaxValue;
            float farthest = 0f;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Two legs and the turn into the third.
            for (int frame = 0; frame < 365; frame++)
            {
                m_T.Step();
                nearest = MathF.Min(nearest, walker.Node.Position.Z);
                // The walker starts at 40, so the maximum is taken only after frame 200, when it
                // is already on its way back; otherwise the start alone would satisfy the check.
                farthest = frame > 200 ? MathF.Max(farthest, walker.Node.Position.Z) : farthest;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Out nine units and back again: a respawned copy walks as a fresh one does.
            Assert.InRange(nearest, 30.9f, 31.1f);
            Assert.Equal(40f, farthest, 3);
            // The first life is left out, so costs of first use do not fail the check; later lives
            // must allocate nothing at all.
            if (life > 0)
            {
                Assert.Equal(0, bytes);
            }
            walker.Destroy();
            m_T.Step();
        }
    }

    [Fact]
    public void ACurvedCaptionKeepsItsWidthOnTheCircleAndBendsItsVertices()
    {
        SceneObject sign = m_T.World.CreateObject("Sign");
        sign.AddComponent<MeshRenderer>();
        var caption = sign.AddComponent<CurvedText>();
        caption.text = "GO";
        m_T.Step();

        // A circle of radius 50 has a circumference of 2 × π × 50 = 314.16, and the caption's
        // default width is that full length.
        Assert.Equal(314.16f, caption.circumference, 2);
        Assert.Equal(caption.circumference, caption.size.X, 3);
        Assert.Same(caption.GeneratedMesh, sign.GetComponent<MeshRenderer>()!.mesh);

        float c = caption.circumference;
        var vertices = new List<TextVertex>
        {
            new() { position = new Vector3(c / 4f, 0f, 0f), color = Color.White, uv = new Vector2(0.5f, 0.25f) },
            new() { position = new Vector3(0f, 0f, 0f) },
            new() { position = new Vector3(-c / 4f, 10f, 5f) },
        };
        // X becomes an angle along the circle and Y adds to the radius. A quarter of the
        // circumference is 90 degrees, so the first vertex lands at x = 50 and y = 0 - 50. The
        // third, 10 higher on the left, uses radius 60 and lands at x = -60 with the same y; its
        // depth of 5 becomes 0.
        caption.ModifyMesh(vertices);

        AssertNear(new Vector3(50f, -50f, 0f), vertices[0].position);
        Assert.Equal(new Vector2(0.5f, 0.25f), vertices[0].uv);
        AssertNear(Vector3.Zero, vertices[1].position);
        // Height is distance out from the circle, on the left as on the right.
        AssertNear(new Vector3(-60f, -50f, 0f), vertices[2].position);
    }

    [Fact]
    public void ACaptionWithoutARadiusFallsBackToATinyCircle()
    {
        SceneObject sign = m_T.World.CreateObject("Sign");
        var caption = sign.AddComponent<CurvedText>();
        caption.radius = 0f;
        caption.scaleFactor = -3f;
        caption.wrapAngle = 180f;
        m_T.Step();

        Assert.Equal(0.001f, caption.radius);
        Assert.Equal(0.001f, caption.scaleFactor);
        // Both the zero radius and the negative scale were raised to 0.001, and a wrap of 180
        // degrees takes half the circle: π × radius × scale.
        Assert.Equal(MathF.PI * 0.001f * 0.001f, caption.size.X, 6);
    }

    /// <summary>
    /// Allows a distance of up to a thousandth of a unit, since the sines and cosines do not give
    /// exact values.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", got " + actual);
    }
}
