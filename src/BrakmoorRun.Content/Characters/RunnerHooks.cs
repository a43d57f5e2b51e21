using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Characters;

/// <summary>
/// The hooks that let the runner's animation pace a run, attached where the controllers expect
/// them: <see cref="IntroEnd"/> on leaving the intro ("Praying", or "LeavingTheHouse" on runners
/// that walk out of the house), <see cref="RunningEntered"/> on entering "Run" (after the intro's
/// get-ready and after each hit reaction). Either may be left out.
/// </summary>
public sealed class RunnerHooks
{
    /// <summary>Called on leaving the intro state: starts the countdown.</summary>
    public AnimationStateHook? IntroEnd { get; init; }

    /// <summary>Called on entering the running state: starts the track.</summary>
    public AnimationStateHook? RunningEntered { get; init; }
}
