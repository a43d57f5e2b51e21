namespace BrakmoorRun.Game.Modes;

/// <summary>
/// A game state that runs a run (the plain and the travel run): the animation hooks and the
/// display's buttons reach whichever one is in progress through this.
/// </summary>
public interface IRunState
{
    /// <summary>The pause, resume, end-of-run and main-menu rules the state runs on.</summary>
    RunMechanics Run { get; }

    /// <summary>The run has ended (victory or death).</summary>
    bool IsFinished { get; }

    void StartCountdown();

    void Pause();

    void Resume();

    void Settings();

    void MainMenu();

    void GameOver();
}
