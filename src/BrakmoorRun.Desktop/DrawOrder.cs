using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// One frame's renderers of a pass with their sort keys, smallest key first once sorted. The arrays
/// are kept from frame to frame, so a frame allocates nothing once they have grown to the scene.
/// </summary>
internal sealed class DrawOrder
{
    private float[] m_Keys = new float[64];
    private MeshRenderer[] m_Renderers = new MeshRenderer[64];

    public int Count { get; private set; }

    public MeshRenderer this[int index] => m_Renderers[index];

    public void Add(MeshRenderer renderer, float key)
    {
        if (Count == m_Keys.Length)
        {
            Array.Resize(ref m_Keys, Count * 2);
            Array.Resize(ref m_Renderers, Count * 2);
        }
        m_Keys[Count] = key;
        m_Renderers[Count] = renderer;
        Count++;
    }

    // Sorting by the keys array needs no comparer object, so no delegate is made for it.
    public void Sort() => Array.Sort(m_Keys, m_Renderers, 0, Count);

    /// <summary>Forgets this frame's renderers, holding no reference to them until the next.</summary>
    public void Clear()
    {
        Array.Clear(m_Renderers, 0, Count);
        Count = 0;
    }
}
