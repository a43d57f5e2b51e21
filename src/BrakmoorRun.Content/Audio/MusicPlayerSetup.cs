using BrakmoorRun.Game.Audio;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Audio;

/// <summary>
/// The music player as the first scene carries it: the four run stems on the player's own object (not
/// on children, which are clip voices that muting and stopping act on), routed to the music bus, and
/// the mixer's designer volumes that the first start stores (<see cref="PrepareAudio"/>).
/// </summary>
public static class MusicPlayerSetup
{
    public const string ObjectName = "MusicPlayer";

    // Designer levels in decibels: effects clips are mastered hotter than the music, so their bus is lower.
    public const float MasterDb = 0f;
    public const float MusicDb = 0f;
    public const float EffectsDb = -6f;

    /// <summary>A detached music player object for a scene's roots; its mixer is the world's.</summary>
    public static SceneObject Build(World world, GameAudioLibrary? library = null)
    {
        library ??= GameAudioLibrary.Shared;
        AudioMixer mixer = world.Audio.Mixer;
        var obj = new SceneObject(ObjectName);
        MusicPlayer player = obj.AddComponent<MusicPlayer>();
        player.mixer = mixer;
        player.maxVolume = 0.1f;
        player.stems = new MusicPlayer.Stem[ClipNames.Stems.Length];
        for (int i = 0; i < player.stems.Length; i++)
        {
            AudioSource source = obj.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.loop = true;
            source.volume = 0f;
            source.outputAudioMixerGroup = mixer.Music;
            player.stems[i] = new MusicPlayer.Stem
            {
                source = source,
                clip = library.Get(ClipNames.Stems[i]),
                startingSpeedRatio = ClipNames.StemThresholds[i],
            };
        }
        return obj;
    }

    /// <summary>
    /// Once per session, before the first scene loads: the mixer's designer volumes (which the first
    /// start stores and later starts replace with the stored ones) and the clips' background synthesis.
    /// </summary>
    public static void PrepareAudio(World world, GameAudioLibrary? library = null)
    {
        AudioMixer mixer = world.Audio.Mixer;
        mixer.SetFloat(AudioMixer.MasterVolumeParameter, MasterDb);
        mixer.SetFloat(AudioMixer.MusicVolumeParameter, MusicDb);
        mixer.SetFloat(AudioMixer.EffectsVolumeParameter, EffectsDb);
        (library ?? GameAudioLibrary.Shared).WarmUp();
    }
}
