namespace BrakmoorRun.Game.Flow;

/// <summary>The preference store's literal keys; the skip-login key is the never-show-again toggle's object name.</summary>
public static class PreferenceKeys
{
    public const string Language = "Language";
    public const string MusicOn = "MusicON";
    public const string Tos = "TOS";

    /// <summary>The scene-object name of every never-show-again toggle, and so the skip-login key.</summary>
    public const string NeverShowAgainToggle = "NeverShowAgain";

    /// <summary>1 when the desktop window should fill the screen.</summary>
    public const string Fullscreen = "Fullscreen";
}
