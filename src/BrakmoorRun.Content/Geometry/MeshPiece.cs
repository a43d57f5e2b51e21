namespace BrakmoorRun.Content.Geometry;

/// <summary>One piece of scenery inside a mesh being built: its ranges, and its own mesh once taken apart.</summary>
public sealed class MeshPiece
{
    public MeshPiece(string name, int firstVertex, int vertexCount, int firstIndex, int indexCount)
    {
        Name = name;
        FirstVertex = firstVertex;
        VertexCount = vertexCount;
        FirstIndex = firstIndex;
        IndexCount = indexCount;
    }

    public string Name { get; }
    public int FirstVertex { get; }
    public int VertexCount { get; }
    public int FirstIndex { get; }
    public int IndexCount { get; }

    public BrakmoorRun.Platform.Mesh? Mesh { get; internal set; }
}
