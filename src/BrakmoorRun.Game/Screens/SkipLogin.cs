using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// The skip-login preference: its key is the never-show-again toggle's object name, so every
/// screen whose toggle carries that name reads and writes the same flag.
/// </summary>
public static class SkipLogin
{
    public const string SkipLogLine = "Skip Login, Never Show Again Enabled";

    public static string Key(UiToggle? toggle) => toggle?.SceneObject.Name ?? "";

    public static bool IsSet(IPreferenceStore preferences, UiToggle? toggle)
    {
        string key = Key(toggle);
        return key.Length > 0 && preferences.GetInt(key, 0) > 0;
    }
}
