using System.Collections.Concurrent;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Audio;

/// <summary>
/// Every clip of the game by name, synthesised on first request and kept. <see cref="WarmUp"/> starts
/// synthesising all of them in parallel in the background, so by the time a scene asks, most are
/// ready; a request for one still being made waits only for that one. With a cache
/// (<see cref="UseCache"/>), the first request reads every clip from it instead; when it cannot,
/// all are made in the background and the cache is written for the next start.
/// </summary>
public sealed class GameAudioLibrary
{
    private static readonly Lazy<GameAudioLibrary> s_Shared = new(() => new GameAudioLibrary());

    private readonly Dictionary<string, Lazy<AudioClip>> m_Clips = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, AudioClip> m_Missing = new(StringComparer.Ordinal);
    private readonly List<string> m_Order = new();
    private readonly object m_CacheLock = new();
    private SoundCache? m_Cache;
    private Dictionary<string, AudioClip>? m_Cached;
    private bool m_CacheRead;
    private Task? m_WarmUp;

    public GameAudioLibrary()
    {
        Register(ClipNames.LobbyLoop, Music.LobbyLoop);
        Register(ClipNames.MainLoop, Music.MainLoop);
        Register(ClipNames.CharSelectionLoop, Music.CharSelectionLoop);
        Register(ClipNames.TravelIntro, Music.TravelIntro);
        Register(ClipNames.TravelLoop, Music.TravelLoop);
        Register(ClipNames.WinningTheme, () => Music.WinningTheme(false));
        Register(ClipNames.WinningThemeTravel, () => Music.WinningTheme(true));
        Register(ClipNames.GameOverTheme, Music.GameOverTheme);
        Func<float[]>[] stems = { Music.StemDrone, Music.StemBeat, Music.StemArpeggio, Music.StemLead };
        for (int i = 0; i < stems.Length; i++)
        {
            Register(ClipNames.Stems[i], stems[i]);
        }
        Register(ClipNames.Slide, Effects.Slide);
        Register(ClipNames.Dodge, Effects.Dodge);
        Register(ClipNames.Hit, Effects.Hit);
        Register(ClipNames.Death, Effects.Death);
        Register(ClipNames.Victory, Effects.Victory);
        Register(ClipNames.ProtectionPickup, Effects.ProtectionPickup);
        Register(ClipNames.ProtectionLoop, Effects.ProtectionLoop);
        Register(ClipNames.CountdownTick, Effects.CountdownTick);
        Register(ClipNames.CountdownReady, Effects.CountdownReady);
        Register(ClipNames.ButtonClick, Effects.ButtonClick);
        RegisterVariants(ClipNames.Jumps, Effects.Jump);
        RegisterVariants(ClipNames.DirtFootsteps, v => Effects.DirtStep(v, landing: false));
        RegisterVariants(ClipNames.WoodFootsteps, v => Effects.WoodStep(v, landing: false));
        RegisterVariants(ClipNames.DirtLandings, v => Effects.DirtStep(v, landing: true));
        RegisterVariants(ClipNames.WoodLandings, v => Effects.WoodStep(v, landing: true));
        RegisterVariants(ClipNames.Pickups, v => Effects.Pickup(v + 1));
        RegisterVariants(ClipNames.Multipliers, v => Effects.Multiplier(v + 1));
    }

    /// <summary>The library the game's content shares.</summary>
    public static GameAudioLibrary Shared => s_Shared.Value;

    public IEnumerable<string> Names => m_Clips.Keys;

    public bool Contains(string name) => m_Clips.ContainsKey(name);

    /// <summary>The clip of that name. An unknown name logs a warning and yields a short silence under that name.</summary>
    public AudioClip Get(string name)
    {
        if (m_Clips.TryGetValue(name, out Lazy<AudioClip>? clip))
        {
            return clip.Value;
        }
        return m_Missing.GetOrAdd(name, static n =>
        {
            Log.Warning("No clip named \"{0}\" in the audio library", n);
            return new AudioClip(n, new float[Synth.SampleRate / 20], 1, Synth.SampleRate);
        });
    }

    /// <summary>The clips of these names, in order (the variants a character picks from).</summary>
    public AudioClip[] Get(IReadOnlyList<string> names)
    {
        var clips = new AudioClip[names.Count];
        for (int i = 0; i < clips.Length; i++)
        {
            clips[i] = Get(names[i]);
        }
        return clips;
    }

    /// <summary>
    /// Reads the clips from the cache in <paramref name="folder"/> when one is first asked for, and
    /// keeps them there for the next start. Only before the first request: later it changes nothing.
    /// </summary>
    public void UseCache(DataFolder folder)
    {
        lock (m_CacheLock)
        {
            if (!m_CacheRead && m_Cache == null)
            {
                m_Cache = new SoundCache(folder);
            }
        }
    }

    /// <summary>Completes when the cache written after a cache miss is on disk (at once when none is due).</summary>
    public Task CacheWritten { get; private set; } = Task.CompletedTask;

    private AudioClip? FromCache(string name)
    {
        lock (m_CacheLock)
        {
            if (!m_CacheRead)
            {
                m_CacheRead = true;
                if (m_Cache != null)
                {
                    m_Cached = m_Cache.Load(m_Order, Synth.SampleRate);
                    if (m_Cached == null)
                    {
                        SoundCache cache = m_Cache;
                        CacheWritten = Task.Run(() => WriteCache(cache));
                    }
                }
            }
            return m_Cached != null && m_Cached.TryGetValue(name, out AudioClip? clip) ? clip : null;
        }
    }

    private void WriteCache(SoundCache cache)
    {
        try
        {
            var clips = new AudioClip[m_Order.Count];
            Parallel.For(0, clips.Length, i => clips[i] = m_Clips[m_Order[i]].Value);
            cache.Save(clips, Synth.SampleRate);
        }
        catch (Exception e)
        {
            // On its own thread: nothing else would hear of it, and the game goes on without a cache.
            Log.Error("The sound cache could not be made: " + e);
        }
    }

    /// <summary>Starts synthesising every clip in the background, in parallel; returns at once.</summary>
    public Task WarmUp()
    {
        lock (m_Clips)
        {
            m_WarmUp ??= Task.Run(() => Parallel.ForEach(m_Clips.Values, static clip => _ = clip.Value));
            return m_WarmUp;
        }
    }

    private void Register(string name, Func<float[]> synthesise)
    {
        m_Order.Add(name);
        m_Clips.Add(name, new Lazy<AudioClip>(
            () => FromCache(name) ?? AudioClip.CopyOf(name, synthesise(), 1, Synth.SampleRate),
            LazyThreadSafetyMode.ExecutionAndPublication));
    }

    private void RegisterVariants(IReadOnlyList<string> names, Func<int, float[]> synthesise)
    {
        for (int i = 0; i < names.Count; i++)
        {
            int variant = i;
            Register(names[i], () => synthesise(variant));
        }
    }
}
