namespace BrakmoorRun.Platform;

/// <summary>
/// The components that receive one callback. Additions during a walk wait for the next walk;
/// removals leave a hole that the walk skips and that is closed afterwards, so nothing is visited
/// twice or skipped.
/// </summary>
internal sealed class CallbackList
{
    private readonly CallbackKind m_Kind;
    private Component?[] m_Items = new Component?[64];
    private int m_Count;
    private int m_Holes;
    private int m_Walking;

    public CallbackList(CallbackKind kind)
    {
        m_Kind = kind;
    }

    public int Count => m_Count - m_Holes;

    public void Add(Component component)
    {
        if (component.slots[(int)m_Kind] >= 0)
        {
            return;
        }
        if (m_Count == m_Items.Length)
        {
            Array.Resize(ref m_Items, m_Items.Length * 2);
        }
        component.slots[(int)m_Kind] = m_Count;
        m_Items[m_Count++] = component;
    }

    public void Remove(Component component)
    {
        int slot = component.slots[(int)m_Kind];
        if (slot < 0)
        {
            return;
        }
        component.slots[(int)m_Kind] = -1;
        m_Items[slot] = null;
        m_Holes++;
        if (m_Walking == 0)
        {
            Compact();
        }
    }

    /// <summary>Begins a walk; returns how many entries it covers (later additions are not in it).</summary>
    public int BeginWalk()
    {
        m_Walking++;
        return m_Count;
    }

    public Component? this[int index] => m_Items[index];

    public void EndWalk()
    {
        m_Walking--;
        if (m_Walking == 0 && m_Holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < m_Count; read++)
        {
            Component? c = m_Items[read];
            if (c == null)
            {
                continue;
            }
            c.slots[(int)m_Kind] = write;
            m_Items[write++] = c;
        }
        Array.Clear(m_Items, write, m_Count - write);
        m_Count = write;
        m_Holes = 0;
    }
}
