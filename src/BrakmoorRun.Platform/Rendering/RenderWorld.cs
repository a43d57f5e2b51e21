using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>What there is to draw this frame: the live renderers, the cameras, light, sky and fog. The host's renderer draws it.</summary>
public sealed class RenderWorld
{
    private readonly World m_World;
    // Room for the renderers of every segment alive at once, so a spawn never grows the lists.
    private readonly List<MeshRenderer> m_Renderers = new(4096);
    private readonly List<Camera> m_Cameras = new();
    private readonly List<MergedPieces> m_Merged = new(1024);
    private readonly List<DistanceLod> m_Lods = new(1024);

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

    internal void Unregister(MeshRenderer renderer) => ByReference.Remove(m_Renderers, renderer);

    internal void RegisterCamera(Camera camera) => m_Cameras.Add(camera);

    internal void UnregisterCamera(Camera camera) => m_Cameras.Remove(camera);

    internal void RegisterMerged(MergedPieces merged) => m_Merged.Add(merged);

    internal void UnregisterMerged(MergedPieces merged) => ByReference.Remove(m_Merged, merged);

    internal void RegisterLod(DistanceLod lod) => m_Lods.Add(lod);

    internal void UnregisterLod(DistanceLod lod) => ByReference.Remove(m_Lods, lod);

    internal void Render()
    {
        // Headless too: what is drawn must not depend on whether a window draws it.
        for (int i = 0; i < m_Merged.Count; i++)
        {
            m_Merged[i].SplitIfPieceHidden();
        }
        if (m_Lods.Count > 0 && MainCamera is Camera camera)
        {
            Vector3 eye = camera.Node.Position;
            float farFrom = DistanceLod.FarFrom(Settings);
            float farFromSquared = farFrom < float.MaxValue ? farFrom * farFrom : float.MaxValue;
            for (int i = 0; i < m_Lods.Count; i++)
            {
                m_Lods[i].Choose(eye, farFromSquared);
            }
        }
        FrameRenderer?.Invoke(m_World);
    }
}
