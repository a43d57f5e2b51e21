using System.Numerics;
using BrakmoorRun.Desktop;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Desktop;

/// <summary>
/// The track mirrors one roadside of each segment with a negative scale. Drawn with the usual face
/// culling, a mirrored rock showed its inside, its bottom striped through the ground: the culling
/// must keep the other face exactly where the node's pose turns the faces round.
/// </summary>
public class MirroredDrawingTests
{
    public static TheoryData<string, Vector3, Vector3, float> Poses => new()
    {
        { "as built", Vector3.One, Vector3.One, 0f },
        { "a mirrored roadside", Vector3.One, new Vector3(-1, 1, 1), 0f },
        { "a mirrored roadside on a turning segment", Vector3.One, new Vector3(-1, 1, 1), 70f },
        { "mirrored twice", new Vector3(-1, 1, 1), new Vector3(-1, 1, 1), 30f },
        { "mirrored along the road, scaled up", new Vector3(2, 2, 2), new Vector3(1, 1, -1), 0f },
        { "squashed, not mirrored", new Vector3(1, 0.5f, 1), new Vector3(3, 1, 1), 0f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void CullingKeepsTheOutsideOfAFaceInEveryPose(string pose, Vector3 segmentScale, Vector3 sideScale, float yaw)
    {
        using var t = new TestWorld();
        SceneObject segment = t.World.CreateObject("Segment");
        segment.Node.LocalScale = segmentScale;
        segment.Node.LocalRotation = EngineMath.Euler(0, yaw, 0);
        SceneObject side = t.World.CreateObject("Side");
        side.Node.SetParent(segment.Node, false);
        side.Node.LocalScale = sideScale;
        side.Node.LocalPosition = new Vector3(5, 0, 3);

        // One face of a rock's side, wound so that its outside faces +x in the model.
        Vector3 a = Vector3.Zero, b = Vector3.UnitY, c = Vector3.UnitZ;
        bool asBuilt = Winding(Matrix4x4.Identity, a, b, c);
        Matrix4x4 place = side.Node.LocalToWorld;

        Assert.True((asBuilt ^ GlSpace.TurnsInsideOut(place)) == Winding(place, a, b, c), pose + ": the face kept is its inside.");
    }

    /// <summary>Whether the face winds counter-clockwise seen from its outside once placed for the GPU.</summary>
    private static bool Winding(Matrix4x4 localToWorld, Vector3 a, Vector3 b, Vector3 c)
    {
        Matrix4x4 gpu = Matrix4x4.Transpose(GlSpace.ModelMatrix(localToWorld));
        Vector3 pa = Vector3.Transform(a, gpu), pb = Vector3.Transform(b, gpu), pc = Vector3.Transform(c, gpu);
        // The outside in the model is +x; where it goes, the outside goes.
        Vector3 outside = Vector3.Transform(a + Vector3.UnitX, gpu) - pa;
        Vector3 normal = Vector3.Cross(pb - pa, pc - pa);
        return Vector3.Dot(normal, outside) > 0f;
    }
}
