namespace BrakmoorRun.Platform;

/// <summary>
/// Stored assets by path. Content registers a factory per path; the first load builds the asset and
/// later loads return the same shared instance. A missing path or an asset of another type logs an
/// error and gives none.
/// </summary>
public static class AssetCatalog
{
    private static readonly object s_Lock = new();
    private static readonly Dictionary<string, Func<object>> s_Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> s_Loaded = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the asset at <paramref name="path"/>.</summary>
    public static void Register(string path, Func<object> factory)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(factory);
        lock (s_Lock)
        {
            s_Factories[path] = factory;
            s_Loaded.Remove(path);
        }
    }

    public static bool Contains(string path)
    {
        lock (s_Lock)
        {
            return s_Factories.ContainsKey(path);
        }
    }

    /// <summary>The asset at <paramref name="path"/>, or none (with an error in the log) when there is none of that type.</summary>
    public static T? Load<T>(string path) where T : class
    {
        object? asset;
        lock (s_Lock)
        {
            if (!s_Loaded.TryGetValue(path, out asset))
            {
                if (!s_Factories.TryGetValue(path, out Func<object>? factory))
                {
                    asset = null;
                }
                else
                {
                    asset = factory();
                    s_Loaded[path] = asset;
                }
            }
        }
        if (asset == null)
        {
            Log.Error("Asset \"{0}\" not found", path);
            return null;
        }
        if (asset is not T typed)
        {
            Log.Error("Asset \"{0}\" is a {1}, not a {2}", path, asset.GetType().Name, typeof(T).Name);
            return null;
        }
        return typed;
    }

    /// <summary>Forgets every registration (tests start from an empty catalog).</summary>
    public static void Clear()
    {
        lock (s_Lock)
        {
            s_Factories.Clear();
            s_Loaded.Clear();
        }
    }
}
