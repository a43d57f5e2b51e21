using System.Numerics;

namespace BrakmoorRun.Platform;

public sealed partial class UiSystem
{
    private readonly List<NavTarget> m_Candidates = new(256);
    private UiSelectable? m_Selected;
    private bool m_SelectedByKeyboard;
    private bool m_WasClaimed;

    /// <summary>
    /// The element the keyboard's focus is on, if any: drawn with a frame, confirmed by Enter or
    /// Space, moved by the arrows (to the nearest element that way) and by Tab and Shift+Tab (in
    /// reading order). Only elements the pointer could reach count: one covered by a popup's shade
    /// or a later canvas is passed over, so the focus stays inside what is in front.
    /// </summary>
    public UiSelectable? SelectedElement => m_Selected;

    /// <summary>
    /// Whether the keys put the focus where it is, so it is shown (the frame, the highlight). Focus
    /// the pointer moved only says where the next key starts; the hover shows it.
    /// </summary>
    public bool FocusShown => m_Selected != null && m_SelectedByKeyboard;

    /// <summary>The colour of the frame drawn around the focused element.</summary>
    public Color FocusColor { get; set; } = new(1f, 0.85f, 0.25f);

    /// <summary>The frame's width in canvas units.</summary>
    public float FocusFrameWidth { get; set; } = 8f;

    /// <summary>
    /// Moves the keyboard's focus. From the keyboard, focus on a text field starts its edit and
    /// focus inside a scroll view scrolls the element into view; leaving a field ends its edit.
    /// </summary>
    internal void Select(UiSelectable? selectable, bool fromKeyboard)
    {
        m_Selected = selectable;
        m_SelectedByKeyboard = fromKeyboard;
        if (!fromKeyboard)
        {
            return;
        }
        if (m_Focused != null && m_Focused != selectable)
        {
            Focus(null);
        }
        if (selectable is UiInputField field && field.IsInteractive)
        {
            Focus(field);
            m_SelectedByKeyboard = true;
        }
        if (selectable != null && selectable.GetComponent<UiRect>() is { } rect)
        {
            for (int i = 0; i < m_NavTargets.Count; i++)
            {
                if (m_NavTargets[i].selectable == selectable && m_NavTargets[i].scroll is { } scroll)
                {
                    scroll.Reveal(rect);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// The keys of this frame, against the interface as last laid out: the field being edited takes
    /// its typing and editing keys, then the focus moves and confirms. While something claims the
    /// direction keys (the runner), the arrows are left to it.
    /// </summary>
    private void ProcessKeys(TouchInput input)
    {
        bool claimed = input.DirectionKeysClaimed;
        if (claimed && !m_WasClaimed && m_Focused == null)
        {
            // A run starting takes the focus off whatever the screens left it on.
            m_Selected = null;
        }
        m_WasClaimed = claimed;
        if (m_Focused != null && m_Focused.ProcessKeys(input))
        {
            Focus(null);
        }
        if (input.KeyCount == 0)
        {
            return;
        }
        CollectCandidates();
        if (m_Selected != null && IndexOfCandidate(m_Selected) < 0)
        {
            m_Selected = null;
        }
        for (int i = 0; i < input.KeyCount; i++)
        {
            if (!input.IsKeyTaken(i) && ApplyNavigationKey(input.GetKey(i), claimed))
            {
                input.TakeKey(i);
            }
        }
    }

    private bool ApplyNavigationKey(InputKey key, bool claimed)
    {
        switch (key)
        {
            case InputKey.Up:
            case InputKey.Down:
            case InputKey.Left:
            case InputKey.Right:
                if (claimed)
                {
                    return false;
                }
                if (m_Selected != null && m_Selected.OnMoveKey(key))
                {
                    return true;
                }
                return MoveFocus(key);
            case InputKey.Next:
            case InputKey.Previous:
                return MoveInOrder(key == InputKey.Next);
            case InputKey.Submit:
            case InputKey.Space:
                // With no focus yet, the element under a resting mouse, drawn highlighted, is the one
                // pressed (it still does not become the focus the arrows and Tab start from); not in a
                // run, where the mouse may rest on the pause button.
                UiSelectable? target = m_Selected ?? (claimed ? null : m_Hovered);
                if (target is not { IsInteractive: true } selected)
                {
                    return false;
                }
                try
                {
                    selected.OnSubmitKey();
                }
                catch (Exception e)
                {
                    World.ReportException(e);
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>The nearest element in the key's direction, preferring ones in line; the first in reading order when none is focused.</summary>
    private bool MoveFocus(InputKey key)
    {
        if (m_Candidates.Count == 0)
        {
            return false;
        }
        int current = m_Selected != null ? IndexOfCandidate(m_Selected) : -1;
        if (current < 0)
        {
            Select(m_Candidates[0].selectable, fromKeyboard: true);
            return true;
        }
        Vector2 direction = key switch
        {
            InputKey.Up => new Vector2(0, -1),
            InputKey.Down => new Vector2(0, 1),
            InputKey.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        ScreenRect from = m_Candidates[current].rect;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < m_Candidates.Count; i++)
        {
            if (i == current)
            {
                continue;
            }
            ScreenRect to = m_Candidates[i].rect;
            if (Vector2.Dot(to.Center - from.Center, direction) <= 1f)
            {
                continue;
            }
            // The gap between the edges that face each other, and how far apart they sit across:
            // an element in line (its span overlapping) beats a nearer one off to the side.
            float gap;
            float across;
            if (direction.X != 0f)
            {
                gap = direction.X > 0f ? to.X - from.XMax : from.X - to.XMax;
                across = MathF.Max(0f, MathF.Max(to.Y - from.YMax, from.Y - to.YMax));
            }
            else
            {
                gap = direction.Y > 0f ? to.Y - from.YMax : from.Y - to.YMax;
                across = MathF.Max(0f, MathF.Max(to.X - from.XMax, from.X - to.XMax));
            }
            float score = MathF.Max(0f, gap) + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        // At the edge the focus stays put; the key is still used up.
        if (best >= 0)
        {
            Select(m_Candidates[best].selectable, fromKeyboard: true);
        }
        return true;
    }

    private bool MoveInOrder(bool forward)
    {
        int count = m_Candidates.Count;
        if (count == 0)
        {
            return false;
        }
        int current = m_Selected != null ? IndexOfCandidate(m_Selected) : -1;
        int next = current < 0 ? (forward ? 0 : count - 1) : (current + (forward ? 1 : count - 1)) % count;
        Select(m_Candidates[next].selectable, fromKeyboard: true);
        return true;
    }

    private int IndexOfCandidate(UiSelectable selectable)
    {
        for (int i = 0; i < m_Candidates.Count; i++)
        {
            if (m_Candidates[i].selectable == selectable)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The elements the focus may reach now, in reading order (top to bottom, then left to right).</summary>
    private void CollectCandidates()
    {
        m_Candidates.Clear();
        for (int i = 0; i < m_NavTargets.Count; i++)
        {
            NavTarget t = m_NavTargets[i];
            if (t.selectable.IsInteractive && t.selectable.navigation != UiNavigation.None && IsReachable(t))
            {
                m_Candidates.Add(t);
            }
        }
        // Insertion sort: stable, allocation-free, and the lists are short.
        for (int i = 1; i < m_Candidates.Count; i++)
        {
            NavTarget c = m_Candidates[i];
            int j = i - 1;
            while (j >= 0 && ReadsBefore(c.rect, m_Candidates[j].rect))
            {
                m_Candidates[j + 1] = m_Candidates[j];
                j--;
            }
            m_Candidates[j + 1] = c;
        }
    }

    private static bool ReadsBefore(ScreenRect a, ScreenRect b)
    {
        // Elements whose middles sit within half a height of each other share a line.
        float tolerance = 0.5f * MathF.Min(a.Height, b.Height);
        float dy = a.Center.Y - b.Center.Y;
        if (MathF.Abs(dy) > tolerance)
        {
            return dy < 0f;
        }
        return a.Center.X < b.Center.X;
    }

    /// <summary>
    /// Whether a press could reach the element: at its middle (inside its clip), the topmost target
    /// is the element itself, or the scroll view holding it. An element scrolled out of view counts
    /// while its scroll view is in front, so the focus can walk down a list.
    /// </summary>
    private bool IsReachable(in NavTarget t)
    {
        Vector2 probe;
        if (!t.hasClip)
        {
            probe = t.rect.Center;
        }
        else if (t.clip.Overlaps(t.rect))
        {
            probe = t.clip.Intersect(t.rect).Center;
        }
        else
        {
            probe = t.clip.Center;
        }
        if (!TryHitPixel(probe, out HitTarget hit))
        {
            return false;
        }
        return hit.handler == t.selectable || (t.scroll != null && hit.scroll == t.scroll);
    }
}
