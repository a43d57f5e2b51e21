/*
 * Lets the autoplaying bot run the main scene against scripted HTTP until it has gone round the
 * loop, then judges the session by the states FlowReport recorded and the counts kept by
 * ZarnNetwork. The constructor builds and starts the scene, the test only steps it and reads the
 * results, and Dispose resets the shared player data.
 */
using BrakmoorRun.Content;
using BrakmoorRun.Content.PlainRun;
using BrakmoorRun.Content.Scenes;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Screens;

/// <summary>The unattended session: the screen bot plays the whole loop through the real main scene.</summary>
public sealed class ScreenBotTests : IDisposable
{
    private readonly ScriptedHttp m_Http = new();
    private readonly TestWorld m_T;

    public ScreenBotTests()
    {
        // PlayerData is one static instance, so it is cleared before the world is built and again
        // on disposal, or progress would leak between tests.
        PlayerData.ResetInstance();
        m_T = new TestWorld(http: m_Http);
        m_Http.Board(("Ace", 99999, false), ("Your Score", 10, true));
        ThemeCatalog.Register();
        m_T.World.Scenes.Register(MainScene.Create(m_T.World, new StartSettings { Headless = true, Autoplay = true, Seed = 5 }));
        m_T.World.Scenes.LoadScene(MainScene.Name);
        m_T.StepUntil(() => GameManager.Instance?.TopState != null, 10);
    }

    public void Dispose()
    {
        m_T.Dispose();
        PlayerData.ResetInstance();
    }

    [Fact]
    public void The_bot_goes_round_the_whole_loop_through_the_screens_buttons()
    {
        FlowReport flow = m_T.World.FindComponent<FlowReport>()!;
        ZarnNetwork network = ZarnNetwork.Instance!;

        try
        {
            // Ends once two leaderboards are counted and the menu has been entered three times;
            // running out of steps raises the exception that is caught below.
            m_T.StepUntil(() => network.counts.leaderboards >= 2 && flow.States.Count(s => s == "Menu") >= 3, 200_000);
        }
        catch (Xunit.Sdk.XunitException)
        {
            // Say where the bot got stuck.
            LoginState? login = m_T.World.FindComponent<LoginState>();
            throw new Xunit.Sdk.XunitException("Stuck after " + string.Join(", ", flow.States) + "; login form: " + login?.nameInput?.text + " / " + login?.clubInput?.text + " / " + login?.cityInput?.text
                + "; last lines: " + string.Join(" | ", m_T.Logs.Lines.TakeLast(8).Select(l => l.Message)));
        }

        IReadOnlyList<string> road = flow.States;
        Assert.Equal("Language", road[0]);
        Assert.Contains("Login", road);
        Assert.Contains(road, s => s.StartsWith("GameOver", StringComparison.Ordinal));
        Assert.True(network.counts.logins >= 1, "no login made");
        Assert.True(network.counts.uploads >= 1, "no score uploaded");
        // Every game over left by its retry reaches the menu again.
        for (int i = 0; i + 1 < road.Count; i++)
        {
            // A game over may also lead to the login, so that step is exempt. The loop stops one
            // short because the last state has no successor yet.
            if (road[i].StartsWith("GameOver", StringComparison.Ordinal) && road[i + 1] != "Login")
            {
                Assert.Equal("Menu", road[i + 1]);
            }
        }
    }
}
