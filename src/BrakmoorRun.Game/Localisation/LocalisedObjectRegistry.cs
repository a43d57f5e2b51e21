using BrakmoorRun.Platform;

namespace LocalisationAndTranslation;

/// <summary>
/// The translator's registry of localised widgets, in order of first registration. Appending a
/// widget that is already registered changes nothing, so re-activated labels and state arrays
/// appended on every entry do not make each pass longer the longer the game runs; the cost of a
/// pass follows the number of distinct live widgets. Destroyed widgets are dropped by
/// <see cref="DropDestroyed"/>, which the translator calls after a pass that met one.
/// </summary>
public sealed class LocalisedObjectRegistry : IReadOnlyList<ILocalisedObject>
{
    private readonly List<ILocalisedObject> m_Objects = new();
    private readonly HashSet<ILocalisedObject> m_Members = new(ReferenceEqualityComparer.Instance);

    public int Count => m_Objects.Count;

    public ILocalisedObject this[int index] => m_Objects[index];

    /// <summary>Appends the widget unless it is none, destroyed or already registered; true when appended.</summary>
    public bool Add(ILocalisedObject? obj)
    {
        if (obj == null || IsDestroyed(obj) || !m_Members.Add(obj))
        {
            return false;
        }
        m_Objects.Add(obj);
        return true;
    }

    /// <summary>Appends each widget in order; none (an empty slot of a designer array) is skipped.</summary>
    public void AddRange(IEnumerable<ILocalisedObject?>? objects)
    {
        if (objects == null)
        {
            return;
        }
        foreach (ILocalisedObject? obj in objects)
        {
            Add(obj);
        }
    }

    public bool Contains(ILocalisedObject? obj) => obj != null && m_Members.Contains(obj);

    /// <summary>Removes destroyed widgets, keeping the order of the others; returns how many went.</summary>
    public int DropDestroyed()
    {
        int kept = 0;
        for (int i = 0; i < m_Objects.Count; i++)
        {
            ILocalisedObject obj = m_Objects[i];
            if (IsDestroyed(obj))
            {
                m_Members.Remove(obj);
                continue;
            }
            m_Objects[kept++] = obj;
        }
        int dropped = m_Objects.Count - kept;
        if (dropped > 0)
        {
            m_Objects.RemoveRange(kept, dropped);
        }
        return dropped;
    }

    /// <summary>A widget whose component or scene object has been destroyed (pending destruction still counts as alive).</summary>
    public static bool IsDestroyed(ILocalisedObject obj)
    {
        if (obj is Component component)
        {
            return component.IsDestroyed || component.SceneObject.IsDestroyed;
        }
        return obj.SceneObject == null || obj.SceneObject.IsDestroyed;
    }

    public List<ILocalisedObject>.Enumerator GetEnumerator() => m_Objects.GetEnumerator();

    IEnumerator<ILocalisedObject> IEnumerable<ILocalisedObject>.GetEnumerator() => m_Objects.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => m_Objects.GetEnumerator();
}
