namespace BrakmoorRun.Platform;

/// <summary>
/// List searches by reference. List.IndexOf and List.Remove make the item type's equality comparer on
/// their first use, which for a type first removed mid-run is an allocation in the middle of a run.
/// </summary>
internal static class ByReference
{
    public static int IndexOf<T>(List<T> list, T item) where T : class?
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Removes the first entry that is <paramref name="item"/>; false when there is none.</summary>
    public static bool Remove<T>(List<T> list, T item) where T : class?
    {
        int index = IndexOf(list, item);
        if (index < 0)
        {
            return false;
        }
        list.RemoveAt(index);
        return true;
    }
}
