namespace BrakmoorRun.Platform;

/// <summary>
/// Advances the live animators and clip players once a frame, after the frame's game logic and
/// tasks, so parameters set this frame show this frame. Components that join or leave during the
/// walk (a hook activating or hiding objects) are added after it or skipped; none is visited twice.
/// </summary>
public sealed class AnimationSystem
{
    private readonly World m_World;
    // Room for the animated props of the segments alive at once: a spawn never grows the lists.
    private readonly List<Animator?> m_Animators = new(128);
    private readonly List<AnimationPlayer?> m_Players = new(128);
    private int m_Holes;
    private bool m_Walking;

    internal AnimationSystem(World world)
    {
        m_World = world;
    }

    internal World World => m_World;

    public int AnimatorCount => m_Animators.Count - CountHoles(m_Animators);

    public int PlayerCount => m_Players.Count - CountHoles(m_Players);

    internal void Register(Animator animator)
    {
        if (!m_Animators.Contains(animator))
        {
            m_Animators.Add(animator);
        }
    }

    internal void Unregister(Animator animator) => Remove(m_Animators, animator);

    internal void Register(AnimationPlayer player)
    {
        if (!m_Players.Contains(player))
        {
            m_Players.Add(player);
        }
    }

    internal void Unregister(AnimationPlayer player) => Remove(m_Players, player);

    internal void Update(float deltaTime)
    {
        m_Walking = true;
        int animators = m_Animators.Count;
        for (int i = 0; i < animators; i++)
        {
            Animator? a = m_Animators[i];
            if (a == null)
            {
                continue;
            }
            try
            {
                a.Advance(deltaTime);
            }
            catch (Exception e)
            {
                World.ReportException(e);
            }
        }
        int players = m_Players.Count;
        for (int i = 0; i < players; i++)
        {
            AnimationPlayer? p = m_Players[i];
            if (p == null)
            {
                continue;
            }
            try
            {
                p.Advance(deltaTime);
            }
            catch (Exception e)
            {
                World.ReportException(e);
            }
        }
        m_Walking = false;
        if (m_Holes > 0)
        {
            m_Animators.RemoveAll(static a => a == null);
            m_Players.RemoveAll(static p => p == null);
            m_Holes = 0;
        }
    }

    private void Remove<T>(List<T?> list, T item) where T : class
    {
        int index = ByReference.IndexOf(list, item);
        if (index < 0)
        {
            return;
        }
        if (m_Walking)
        {
            list[index] = null;
            m_Holes++;
        }
        else
        {
            list.RemoveAt(index);
        }
    }

    private static int CountHoles<T>(List<T?> list) where T : class
    {
        int holes = 0;
        foreach (T? item in list)
        {
            if (item == null)
            {
                holes++;
            }
        }
        return holes;
    }
}
