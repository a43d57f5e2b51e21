namespace BrakmoorRun.Content;

/// <summary>How a session starts: the command line's choices, handed to <see cref="GameBootstrap"/>.</summary>
public sealed class StartSettings
{
    /// <summary>No window and no audio device.</summary>
    public bool Headless { get; set; }

    /// <summary>Watch the track assemble and run with no runner input (a viewing scene).</summary>
    public bool DemoTrack { get; set; }

    /// <summary>A developer viewing scene to open instead of the game ("UiGallery", "CharacterGallery").</summary>
    public string? ViewScene { get; set; }

    /// <summary>Start a run directly with the runner, before the front-end screens.</summary>
    public bool DemoRun { get; set; }

    /// <summary>Enter this game state directly (for example "Game").</summary>
    public string? StartState { get; set; }

    public string Stage { get; set; } = "Default";

    public int Character { get; set; }

    /// <summary>Puts the finish line after this many segments instead of the track's own number (brings a win sooner).</summary>
    public int? MaxSegments { get; set; }

    /// <summary>A bot plays by synthesising swipes.</summary>
    public bool Autoplay { get; set; }

    /// <summary>With <see cref="Autoplay"/>, a second bot also plays the screens between runs; none: as <see cref="Autoplay"/>.</summary>
    public bool? ScreenBot { get; set; }

    /// <summary>Replaces every clock seed, so a run replays exactly.</summary>
    public int? Seed { get; set; }

    /// <summary>The ranking service's address, when given on the command line.</summary>
    public string? RankingUrl { get; set; }

    /// <summary>The game's own ranking service when no address is configured; the client waits for its address.</summary>
    public BrakmoorRun.Game.Ranking.IRankingEndpoint? RankingService { get; set; }

    /// <summary>Render the audio to this WAV file.</summary>
    public string? AudioOut { get; set; }
}
