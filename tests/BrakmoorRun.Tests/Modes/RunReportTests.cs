/*
 * Plays a run to one of two ends, a fatal hit or leaving from the pause menu, then idles on the
 * later screens and reads the session report as JSON.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Modes;

/// <summary>A run's entry in the session report, however the run was left.</summary>
public sealed class RunReportTests : IDisposable
{
    private readonly RunSceneFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    [Theory]
    [InlineData("lost by a hit")]
    [InlineData("pause, main menu")]
    public void ALeftRunIsReportedOnceAndItsClockStopsWhenItEnds(string ending)
    {
        m_F.T.StepUntil(() => m_F.Track.IsMoving, 60 * 30);
        float started = m_F.T.Clock.Time;
        m_F.T.Step(120);
        if (ending == "lost by a hit")
        {
            m_F.Runner.CurrentLife = 1;
            SceneObject obstacle = m_F.T.World.CreateObject("Obstacle");
            obstacle.Layer = CharacterCollider.k_ObstaclesLayer;
            obstacle.AddComponent<TriggerVolume>().size = new Vector3(3, 3, 3);
            obstacle.Node.Position = m_F.Runner.characterCollider!.Node.Position;
            // The hit alone must put the run in the report. GameOver is called only after that, so
            // a second entry made on the way out would break the single-run check below.
            m_F.T.StepUntil(() => m_F.T.World.Report.RunCount == 1, 600);
            m_F.Run.GameOver();
        }
        else
        {
            m_F.Run.Pause();
            m_F.T.Step(30);
            m_F.Run.MainMenu();
        }
        float left = m_F.T.Clock.Time;
        // A while on the screens after the run.
        m_F.T.Step(600);

        JsonNode report = JsonNode.Parse(m_F.T.World.Report.ToJson(m_F.T.World))!;
        JsonArray runs = report["runs"]!.AsArray();
        Assert.Single(runs);
        double survived = runs[0]!["gameSecondsSurvived"]!.GetValue<double>();
        // The lower bound comes from the 120 steps played after the track began to move. The 600
        // idle steps would push the value far past the upper bound if the run's clock kept going.
        Assert.InRange(survived, 2.0, left - started + 0.1);
        Assert.Equal(survived, report["gameSecondsSurvived"]!.GetValue<double>());
        Assert.False(runs[0]!["victory"]!.GetValue<bool>());
    }
}
