using System.Collections.Concurrent;
using System.Globalization;

namespace BrakmoorRun.Platform;

/// <summary>Culture-specific number formatting by culture name ("en-US", "es-ES", ...).</summary>
public static class NumberFormat
{
    private static readonly ConcurrentDictionary<string, CultureInfo> s_Cultures = new();

    /// <summary>The culture of that name; the invariant culture, with a warning, for an unknown one.</summary>
    public static CultureInfo Culture(string? name)
    {
        name ??= "";
        return s_Cultures.GetOrAdd(name, static n =>
        {
            try
            {
                return CultureInfo.GetCultureInfo(n, predefinedOnly: true);
            }
            catch (CultureNotFoundException)
            {
                Log.Warning("Unknown culture \"" + n + "\"; numbers use the invariant culture");
                return CultureInfo.InvariantCulture;
            }
        });
    }

    public static string Format(int value, string format, string? cultureName) => value.ToString(format, Culture(cultureName));

    public static string Format(float value, string format, string? cultureName) => value.ToString(format, Culture(cultureName));
}
