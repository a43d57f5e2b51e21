using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// The settings panel's own additions: three volume sliders on the mixer's exposed parameters,
/// heard at once and kept in the settings record, and a full-screen toggle that follows the
/// window's mode (also switched by the desktop's keys) and is remembered in the preferences.
/// </summary>
public sealed class SettingsExtras : Component
{
    /// <summary>The mixer's floor: a slider at 0 is silence.</summary>
    public const float k_SilentDb = -80f;

    public UiSlider? masterSlider;
    public UiSlider? musicSlider;
    public UiSlider? effectsSlider;
    public UiToggle? fullscreenToggle;

    private const float k_SaveAfter = 0.3f;

    private bool m_Unsaved;
    private float m_ChangedAt;

    protected override void OnStart()
    {
        AudioMixer mixer = World.Audio.Mixer;
        Wire(masterSlider, mixer, AudioMixer.MasterVolumeParameter, SetMaster);
        Wire(musicSlider, mixer, AudioMixer.MusicVolumeParameter, SetMusic);
        Wire(effectsSlider, mixer, AudioMixer.EffectsVolumeParameter, SetEffects);
        if (fullscreenToggle != null)
        {
            fullscreenToggle.SetIsOnWithoutNotify(World.Services.Display.Fullscreen);
            fullscreenToggle.AddListener(SwitchFullscreen);
        }
    }

    protected override void OnUpdate()
    {
        // A drag changes the volume every frame; the record is written once it rests.
        if (m_Unsaved && World.Clock.UnscaledTime - m_ChangedAt >= k_SaveAfter)
        {
            Save();
        }
        // The desktop's keys may have switched it while the panel is open.
        bool fullscreen = World.Services.Display.Fullscreen;
        if (fullscreenToggle != null && fullscreenToggle.isOn != fullscreen)
        {
            fullscreenToggle.SetIsOnWithoutNotify(fullscreen);
        }
    }

    /// <summary>A slider's share (0 to 1, as heard) in the mixer's decibels.</summary>
    public static float ToDecibels(float share) => share <= 0.0001f ? k_SilentDb : MathF.Max(k_SilentDb, 20f * MathF.Log10(MathF.Min(share, 1f)));

    public static float ToShare(float decibels) => decibels <= k_SilentDb ? 0f : Math.Clamp(MathF.Pow(10f, decibels / 20f), 0f, 1f);

    /// <summary>Asks for the window mode and remembers it for the next start.</summary>
    public static void SetFullscreen(World world, bool on)
    {
        world.Services.Display.Fullscreen = on;
        world.Preferences.SetInt(PreferenceKeys.Fullscreen, on ? 1 : 0);
        world.Preferences.Flush();
    }

    private void SwitchFullscreen(bool on) => SetFullscreen(World, on);

    private static void Wire(UiSlider? slider, AudioMixer mixer, string parameter, Action<float> listener)
    {
        if (slider == null)
        {
            return;
        }
        // Shown before listening, so opening the panel writes nothing.
        slider.SetValueWithoutNotify(mixer.GetFloat(parameter, out float db) ? ToShare(db) : 1f);
        slider.AddListener(listener);
    }

    private void SetMaster(float share) => PlayerData.Instance.masterVolume = Apply(AudioMixer.MasterVolumeParameter, share);

    private void SetMusic(float share) => PlayerData.Instance.musicVolume = Apply(AudioMixer.MusicVolumeParameter, share);

    private void SetEffects(float share) => PlayerData.Instance.SFXVolume = Apply(AudioMixer.EffectsVolumeParameter, share);

    protected override void OnDeactivate()
    {
        if (m_Unsaved)
        {
            Save();
        }
    }

    private float Apply(string parameter, float share)
    {
        float db = ToDecibels(share);
        World.Audio.Mixer.SetFloat(parameter, db);
        m_Unsaved = true;
        m_ChangedAt = World.Clock.UnscaledTime;
        return db;
    }

    private void Save()
    {
        m_Unsaved = false;
        PlayerData.Instance.Save();
    }
}
