using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;
using Raylib_cs;

namespace BrakmoorRun.Desktop;

/// <summary>
/// Keeps the window's mode on the game's wish: borderless full screen or the window, switched by
/// F11 or Alt+Enter as well as by the settings panel, and restored from the preferences at start.
/// </summary>
internal sealed class FullscreenSwitch
{
    private bool m_Applied;
    private bool m_Restored;

    public void Update(World world)
    {
        DisplayMode display = world.Services.Display;
        if (!m_Restored)
        {
            m_Restored = true;
            display.Fullscreen = world.Preferences.GetInt(PreferenceKeys.Fullscreen, 0) > 0;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (AltDown() && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            SettingsExtras.SetFullscreen(world, !display.Fullscreen);
        }
        if (display.Fullscreen != m_Applied)
        {
            m_Applied = display.Fullscreen;
            Raylib.ToggleBorderlessWindowed();
            Log.Info(m_Applied ? "Full screen" : "Windowed");
        }
    }

    private static bool AltDown() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
}
