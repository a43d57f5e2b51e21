using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// The settings panel's own additions: a full-screen toggle that follows the window's mode (also
/// switched by the desktop's keys) and is remembered in the preferences.
/// </summary>
public sealed class SettingsExtras : Component
{
    public UiToggle? fullscreenToggle;

    protected override void OnStart()
    {
        if (fullscreenToggle != null)
        {
            fullscreenToggle.SetIsOnWithoutNotify(World.Services.Display.Fullscreen);
            fullscreenToggle.AddListener(SwitchFullscreen);
        }
    }

    protected override void OnUpdate()
    {
        // The desktop's keys may have switched it while the panel is open.
        bool fullscreen = World.Services.Display.Fullscreen;
        if (fullscreenToggle != null && fullscreenToggle.isOn != fullscreen)
        {
            fullscreenToggle.SetIsOnWithoutNotify(fullscreen);
        }
    }

    private void SwitchFullscreen(bool on) => SetFullscreen(World, on);

    /// <summary>Asks for the window mode and remembers it for the next start.</summary>
    public static void SetFullscreen(World world, bool on)
    {
        world.Services.Display.Fullscreen = on;
        world.Preferences.SetInt(PreferenceKeys.Fullscreen, on ? 1 : 0);
        world.Preferences.Flush();
    }
}
