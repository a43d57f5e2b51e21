/*
 * Measures what a frame costs while a filled ranking list is scrolled, and returns 0 or 1 as a
 * verdict on allocation. Run builds a world on scripted input, in-memory preferences and a
 * transport with a canned board, then lets the GameManager enter LoginStandIn before it switches
 * to the game-over state. Frames run until the screen reports its list built, and only then does
 * FrameRounds drive the wheel script. The canned board, the requested ranking length and the row
 * check share k_Rows, so they change together.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using BrakmoorRun.Content.Screens;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench;

/// <summary>
/// The game-over screen's ranking list with 100 rows at 1280×720: the board is downloaded (from a
/// transport that answers at once) and listed, then frames run with the wheel scrolling the list
/// up and down and the pointer over it. Bytes allocated per frame after the list is built are the
/// goal (0).
/// </summary>
public static class RankingListBench
{
    private const float k_Frame = 1f / 60f;
    private const int k_Rows = 100;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 10_000;
        Log.ConsoleEnabled = false;
        var touches = new ScriptedInputDevice();
        using var world = new World(new WorldServices
        {
            Input = new TouchInput(touches, 1280, 720),
            Preferences = new MemoryPreferenceStore(),
            Http = new BoardTransport(k_Rows),
        });
        ZarnNetwork network = world.CreateObject("ZarnNetwork").AddComponent<ZarnNetwork>();
        network.baseURL = "http://ranking.bench/";
        network.rankingLength = k_Rows;
        TrackManager track = world.CreateObject("TrackManager").AddComponent<TrackManager>();
        track.Score = 12345;
        GameOverState screen = GameOverScreen.Build(GameOverState.DefaultStateId, track);
        world.Add(screen.SceneObject);
        SceneObject login = world.CreateObject("Login");
        login.AddComponent<LoginStandIn>();
        login.SetActive(false);
        // Created outside the world, unlike the other objects, so that the states array is filled
        // before the manager joins.
        var managerObject = new SceneObject("GameManager");
        GameManager manager = managerObject.AddComponent<GameManager>();
        manager.states = new AState[] { login.GetComponent<LoginStandIn>()!, screen };
        // Joining enters the first state; the game over then comes back from it.
        world.Add(managerObject);
        world.RunFrame(k_Frame);
        manager.SwitchState(GameOverState.DefaultStateId);
        var wait = Stopwatch.StartNew();
        // The list is built by running frames, so the wait has to keep running them. The limit is
        // ten seconds of wall time, not game time.
        while (!screen.IsListed && wait.Elapsed < TimeSpan.FromSeconds(10))
        {
            world.RunFrame(k_Frame);
        }
        // Checking the count as well as the flag makes a timeout or a short list end in 1 before
        // anything is measured.
        int rows = screen.rankEntriesRoot!.Node.ChildCount;
        if (!screen.IsListed || rows != k_Rows)
        {
            Console.WriteLine("the list was not built: " + rows + " rows");
            return 1;
        }

        ScreenRect list = screen.scrollRect!.GetComponent<UiRect>()!.PixelRect;
        // The pointer's y runs the opposite way to the layout's, hence the flip: a list centred at
        // y 300 is hovered at 420.
        touches.Hover(new Vector2(list.Center.X, 720 - list.Center.Y));
        void Script(int i)
        {
            // One wheel turn every fourth frame, with the direction swapped every 400 frames: 100
            // turns one way in frames 0 to 399, then 100 back, so the list keeps moving instead of
            // resting at one end.
            if (i % 4 == 0)
            {
                touches.Scroll(new Vector2(0, (i / 400) % 2 == 0 ? -1 : 1));
            }
        }
        List<(double Micros, double Bytes)> rounds = FrameRounds.Measure(world, frames, Script);
        // Sorted by bytes, so the middle entry is the round of median allocation, and the time
        // printed is that same round's. The worst-round lookup below relies on this ascending
        // order.
        rounds.Sort((a, b) => a.Bytes.CompareTo(b.Bytes));
        (double micros, double bytes) = rounds[rounds.Count / 2];
        double worst = rounds[^1].Bytes;
        Console.WriteLine($"ranking list of {rows} rows on the game-over screen at 1280×720, wheel scrolling, 5 rounds of {frames} frames after 2,000 warm-up frames:");
        Console.WriteLine($"  median {micros:F1} µs per frame, {bytes:F2} bytes allocated per frame (worst round {worst:F2}), {world.Ui.DrawList.Count} draw commands");
        // The limit is under one byte per frame rather than exactly zero, so a rare one-off
        // allocation spread over a round does not fail the run.
        return worst < 1 ? 0 : 1;
    }

    /// <summary>The state the game-over screen comes back from, so it lists at once.</summary>
    private sealed class LoginStandIn : AState
    {
        public const string StateName = "Login";

        public override void Enter(AState? from) => SceneObject.SetActive(true);

        public override void Exit(AState to) => SceneObject.SetActive(false);

        public override void Tick()
        {
        }

        public override string GetName() => StateName;
    }

    /// <summary>Answers every request at once: a board of the given rows, the third the player's.</summary>
    private sealed class BoardTransport : IHttpTransport
    {
        private readonly string m_Board;

        public BoardTransport(int rows)
        {
            var json = new StringBuilder("{\"status\":\"OK\",\"result\":[");
            // Scores fall by 37 a row, so the board arrives already ranked: 100,000 for the first
            // row, 99,963 for the second and 96,337 for the hundredth.
            for (int i = 0; i < rows; i++)
            {
                json.Append(i == 0 ? "" : ",").Append("{\"username\":\"Runner ").Append(i + 1).Append("\",\"city\":\"c\",\"club\":\"k\",\"score\":")
                    .Append(100_000 - i * 37).Append(",\"isPlayer\":").Append(i == 2 ? "true" : "false").Append('}');
            }
            m_Board = json.Append("]}").ToString();
        }

        public HttpRequest Get(string url) => Answer("GET", url, m_Board);

        public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form) => Answer("POST", url, "{\"status\":\"OK\"}");

        private static HttpRequest Answer(string method, string url, string body)
        {
            var request = new HttpRequest(method, url);
            // Completed before it is returned, so the caller receives a request that already has
            // its answer and no network delay enters the run.
            request.Complete(200, body, null);
            return request;
        }
    }
}
