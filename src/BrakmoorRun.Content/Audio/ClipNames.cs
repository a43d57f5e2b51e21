/*
 * Holds the string keys under which GameAudioLibrary registers each clip and hands it out again.
 * The library adds each key to a dictionary, so two equal names would throw while it is being
 * built. In the variant arrays the position matters too: it sets the number passed to the Effects
 * method that makes the sound, so reordering an array changes which sound a name stands for.
 */
namespace BrakmoorRun.Content.Audio;

/// <summary>The names of the game's clips. The music player and the states find voices by these names.</summary>
public static class ClipNames
{
    public const string LobbyLoop = "lobby_loop";
    public const string MainLoop = "music_main_loop";
    public const string CharSelectionLoop = "music_charselection_loop";
    public const string TravelIntro = "music_travel_intro";
    public const string TravelLoop = "music_travel_loop";
    public const string WinningTheme = "music_winning";
    public const string WinningThemeTravel = "music_winning_travel";
    public const string GameOverTheme = "music_gameover";

    /// <summary>The run's stems, in threshold order 0, 0.25, 0.5, 0.75.</summary>
    public static readonly string[] Stems = { "stem_drone", "stem_beat", "stem_arpeggio", "stem_lead" };

    /// <summary>
    /// Runs parallel to Stems by index, so both arrays must keep the same length and order: entry
    /// 2, 0.5, belongs to stem_arpeggio.
    /// </summary>
    public static readonly float[] StemThresholds = { 0f, 0.25f, 0.5f, 0.75f };

    public const string Slide = "sfx_slide";
    public const string Dodge = "sfx_dodge";
    public const string Hit = "sfx_hit";
    public const string Death = "sfx_death";
    public const string Victory = "sfx_victory";
    public const string ProtectionPickup = "sfx_pickup_protection";
    public const string ProtectionLoop = "sfx_protection_loop";
    public const string CountdownTick = "sfx_countdown_tick";
    public const string CountdownReady = "sfx_countdown_ready";
    public const string ButtonClick = "sfx_button_click";

    /// <summary>
    /// Index i is the variant given to Effects.Jump, which raises its base pitch by a factor of
    /// 1.12 per step: 260 Hz, about 291 Hz, then about 326 Hz.
    /// </summary>
    public static readonly string[] Jumps = { "sfx_jump_1", "sfx_jump_2", "sfx_jump_3" };
    public static readonly string[] DirtFootsteps = { "sfx_step_dirt_1", "sfx_step_dirt_2", "sfx_step_dirt_3", "sfx_step_dirt_4" };
    public static readonly string[] WoodFootsteps = { "sfx_step_wood_1", "sfx_step_wood_2", "sfx_step_wood_3", "sfx_step_wood_4" };
    public static readonly string[] DirtLandings = { "sfx_land_dirt_1", "sfx_land_dirt_2" };
    public static readonly string[] WoodLandings = { "sfx_land_wood_1", "sfx_land_wood_2" };

    /// <summary>One pickup sound per item slot, Item1 … Item4.</summary>
    public static readonly string[] Pickups = { "sfx_pickup_item1", "sfx_pickup_item2", "sfx_pickup_item3", "sfx_pickup_item4" };

    /// <summary>Entry k − 1 sounds when the multiplier becomes k.</summary>
    public static readonly string[] Multipliers = { "sfx_multiplier_1", "sfx_multiplier_2", "sfx_multiplier_3", "sfx_multiplier_4", "sfx_multiplier_5" };
}
