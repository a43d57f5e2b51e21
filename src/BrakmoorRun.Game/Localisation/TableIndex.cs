using BrakmoorRun.Platform;

namespace LocalisationAndTranslation;

/// <summary>Index checks of the editing operations: a bad index from the tool is logged, not thrown.</summary>
internal static class TableIndex
{
    public static bool Check(int index, int count, string operation)
    {
        if (index >= 0 && index < count)
        {
            return true;
        }
        Log.Warning("{0}: index {1} is outside the table of {2} entries; nothing changed.", operation, index, count);
        return false;
    }
}
