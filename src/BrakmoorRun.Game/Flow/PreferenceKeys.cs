namespace BrakmoorRun.Game.Flow;

/// <summary>The preference store's literal keys; the skip-login key is the never-show-again toggle's object name.</summary>
public static class PreferenceKeys
{
    public const string Language = "Language";
    public const string MusicOn = "MusicON";
    public const string Tos = "TOS";
}
