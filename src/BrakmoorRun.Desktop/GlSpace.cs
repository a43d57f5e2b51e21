using System.Numerics;

namespace BrakmoorRun.Desktop;

/// <summary>
/// The engine is left-handed (x right, y up, z forward); OpenGL is right-handed. Mirroring z maps
/// one onto the other. The mirror also reverses every triangle's winding, which the mesh upload
/// undoes so that back-face culling keeps the outside of each face.
/// </summary>
public static class GlSpace
{
    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>
    /// A model matrix for the GPU from an engine local-to-world matrix (row vectors, p' = p × M):
    /// the vertices stay in engine space and the mirror comes last. Transposed, because the window
    /// library reads matrices for column vectors.
    /// </summary>
    /// <summary>
    /// A node mirrored by a negative scale (a roadside drawn on the other side) turns each
    /// triangle's winding round once more; culling must then keep the other face.
    /// </summary>
    public static bool TurnsInsideOut(in Matrix4x4 localToWorld) => localToWorld.GetDeterminant() < 0f;

    public static Matrix4x4 ModelMatrix(in Matrix4x4 localToWorld)
    {
        Matrix4x4 m = localToWorld;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M33 = -m.M33;
        m.M43 = -m.M43;
        return Matrix4x4.Transpose(m);
    }
}
