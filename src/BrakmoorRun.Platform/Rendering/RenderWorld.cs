namespace BrakmoorRun.Platform;

/// <summary>What there is to draw this frame: the live renderers, the cameras, light, sky and fog. The host's renderer draws it.</summary>
public sealed class RenderWorld
{
    private readonly World m_World;
    private readonly List<MeshRenderer> m_Renderers = new();
    private readonly List<Camera> m_Cameras = new();
    private readonly List<MergedPieces> m_Merged = new();

    internal RenderWorld(World world)
    {
        m_World = world;
    }

    internal World World => m_World;

    public RenderSettings Settings { get; set; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => m_Renderers;

    public IReadOnlyList<Camera> Cameras => m_Cameras;

    /// <summary>The camera the frame is drawn from: the active one with the highest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (Camera c in m_Cameras)
            {
                if (best == null || c.depth > best.depth)
                {
                    best = c;
                }
            }
            return best;
        }
    }

    /// <summary>Draw calls the host issued for the last frame.</summary>
    public int DrawCalls { get; set; }

    /// <summary>The host's drawing of the frame; none when headless.</summary>
    public Action<World>? FrameRenderer { get; set; }

    internal void Register(MeshRenderer renderer) => m_Renderers.Add(renderer);

    // By reference: List.Remove would make the type's equality comparer on the first removal, mid-run.
    internal void Unregister(MeshRenderer renderer)
    {
        int index = m_Renderers.Count - 1;
        while (index >= 0 && !ReferenceEquals(m_Renderers[index], renderer))
        {
            index--;
        }
        if (index >= 0)
        {
            m_Renderers.RemoveAt(index);
        }
    }

    internal void RegisterCamera(Camera camera) => m_Cameras.Add(camera);

    internal void UnregisterCamera(Camera camera) => m_Cameras.Remove(camera);

    internal void RegisterMerged(MergedPieces merged) => m_Merged.Add(merged);

    internal void UnregisterMerged(MergedPieces merged) => m_Merged.Remove(merged);

    internal void Render()
    {
        // Headless too: what is drawn must not depend on whether a window draws it.
        for (int i = 0; i < m_Merged.Count; i++)
        {
            m_Merged[i].SplitIfPieceHidden();
        }
        FrameRenderer?.Invoke(m_World);
    }
}
