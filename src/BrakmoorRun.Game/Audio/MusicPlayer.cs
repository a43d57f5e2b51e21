using System.Collections;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Audio;

/// <summary>
/// The one music service of the application: restores or seeds the mixer volumes, keeps the
/// speed-driven stems in step, and plays named clip voices (children named after their clip) with
/// fades. The first one created claims the instance and survives scene loads; later copies remove
/// themselves.
/// </summary>
public sealed partial class MusicPlayer : Component
{
    private const float k_StemSlope = 0.5f;
    private const float k_StemStartDelay = 0.05f;
    private const int k_TargetFrameRate = 60;

    private static MusicPlayer? s_Instance;

    public AudioMixer? mixer;
    public float maxVolume = 0.1f;
    public Stem[] stems = Array.Empty<Stem>();
    public bool isSoundMuted;

    private bool m_IsCopy;

    public static MusicPlayer? Instance => s_Instance is { IsDestroyed: false } ? s_Instance : null;

    private AudioMixer Mixer => mixer ?? World.Audio.Mixer;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this)
        {
            m_IsCopy = true;
            World.Destroy(SceneObject);
            return;
        }
        s_Instance = this;
        _ = VoiceTemplate;
        World.Clock.TargetFrameRate = k_TargetFrameRate;
        World.Audio.Paused = false;
        World.KeepAcrossLoads(SceneObject);
    }

    protected override void OnStart()
    {
        if (m_IsCopy)
        {
            return;
        }
        PlayerData.Create();
        PlayerData data = PlayerData.Instance;
        AudioMixer m = Mixer;
        // A volume not captured yet (first start, or one the file held out of range) takes the
        // designer's mixer value, which then becomes the stored one.
        bool captured = Restore(m, AudioMixer.MasterVolumeParameter, ref data.masterVolume);
        captured |= Restore(m, AudioMixer.MusicVolumeParameter, ref data.musicVolume);
        captured |= Restore(m, AudioMixer.EffectsVolumeParameter, ref data.SFXVolume);
        if (captured)
        {
            data.Save();
        }
        StartTask(RestartAllStems());
    }

    private static bool Restore(AudioMixer mixer, string parameter, ref float stored)
    {
        if (stored > float.MinValue)
        {
            mixer.SetFloat(parameter, stored);
            return false;
        }
        mixer.GetFloat(parameter, out stored);
        return true;
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this)
        {
            s_Instance = null;
        }
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        // Stems are plain records: a copy of the player needs its own, pointing at its own voices.
        var from = (MusicPlayer)source;
        stems = new Stem[from.stems.Length];
        for (int i = 0; i < stems.Length; i++)
        {
            Stem s = from.stems[i];
            stems[i] = new Stem
            {
                source = s.source == null ? null : map.Remap(s.source),
                clip = s.clip,
                startingSpeedRatio = s.startingSpeedRatio,
            };
        }
    }

    /// <summary>Starts every stem together at volume 0, then opens those audible from the start.</summary>
    public IEnumerator RestartAllStems()
    {
        foreach (Stem stem in stems)
        {
            if (stem.source == null)
            {
                continue;
            }
            stem.source.clip = stem.clip;
            stem.source.volume = 0f;
            stem.source.Play();
        }
        yield return Wait.Seconds(k_StemStartDelay);
        foreach (Stem stem in stems)
        {
            if (stem.source != null)
            {
                stem.source.volume = stem.startingSpeedRatio <= 0f ? maxVolume : 0f;
            }
        }
    }

    /// <summary>Moves each stem towards full or no volume for the run's speed ratio, 0.5 volume units per second.</summary>
    public void UpdateVolumes(float currentSpeedRatio)
    {
        float maxStep = k_StemSlope * World.Clock.DeltaTime;
        foreach (Stem stem in stems)
        {
            if (stem.source == null)
            {
                continue;
            }
            float target = currentSpeedRatio >= stem.startingSpeedRatio ? maxVolume : 0f;
            stem.source.volume = MoveTowards(stem.source.volume, target, maxStep);
        }
    }

    private static float MoveTowards(float current, float target, float maxStep)
    {
        if (MathF.Abs(target - current) <= maxStep)
        {
            return target;
        }
        return current + MathF.Sign(target - current) * maxStep;
    }
}
