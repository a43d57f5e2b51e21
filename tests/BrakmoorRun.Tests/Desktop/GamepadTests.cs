/*
 * Drives GamepadMapper with made-up pad states and checks which keys it puts in the input frame.
 * The table test runs a sequence of states through one mapper and writes the keys of each frame as
 * text, so that a case reads as a timeline. Another test checks the value Apply returns when the
 * pad comes and goes. The last one puts the mapper behind an input device in a UI scene, where
 * pushes have to move the focus and press buttons.
 */
using System.Numerics;
using BrakmoorRun.Desktop;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Ui;

namespace BrakmoorRun.Tests.Desktop;

/// <summary>The pad as the game's keys: one key per push, a dead zone with a re-arm at centre, hot-plugging.</summary>
public sealed class GamepadTests
{
    /// <summary>
    /// Builds a connected pad from letters, one per held control: U, D, L and R for the D-pad, A
    /// for south, B for east, S for start. Letters combine, so "AD" holds south and down together.
    /// </summary>
    private static GamepadState Pad(string held = "", float x = 0, float y = 0) => new()
    {
        connected = true,
        up = held.Contains('U'),
        down = held.Contains('D'),
        left = held.Contains('L'),
        right = held.Contains('R'),
        south = held.Contains('A'),
        east = held.Contains('B'),
        start = held.Contains('S'),
        stickX = x,
        stickY = y,
    };

    /// <summary>
    /// The default state has connected false, with no button held and the stick at zero.
    /// </summary>
    private static readonly GamepadState s_Unplugged = default;

    /// <summary>
    /// In the expected text a bar separates frames, so "|Left||||Left" is six frames with Left in
    /// the second and the sixth. The first frame is empty because plugging in gives no key.
    /// </summary>
    public static TheoryData<string, GamepadState[], string> Cases => new()
    {
        // What happens, the pad's state frame by frame (the first frame plugs it in), the keys each frame gave.
        { "a held D-pad button is one key", new[] { Pad(), Pad("L"), Pad("L"), Pad("L"), Pad(), Pad("L") }, "|Left||||Left" },
        { "buttons map to confirm, back and pause", new[] { Pad(), Pad("A"), Pad(), Pad("B"), Pad(), Pad("S") }, "|Submit||Cancel*||Pause" },
        { "the stick inside the dead zone gives nothing", new[] { Pad(), Pad(x: 0.45f), Pad(y: -0.49f), Pad() }, "|||" },
        { "a push of the stick held is one key", new[] { Pad(), Pad(x: 0.9f), Pad(x: 1f), Pad(x: 0.8f) }, "|Right||" },
        { "the stick re-arms only near the centre", new[] { Pad(), Pad(y: -0.9f), Pad(y: -0.3f), Pad(y: -0.9f), Pad(y: -0.1f), Pad(y: -0.9f) }, "|Up||||Up" },
        { "a diagonal goes the stronger way", new[] { Pad(), Pad(x: -0.6f, y: 0.7f), Pad(), Pad(x: -0.8f, y: 0.6f) }, "|Down||Left" },
        { "plugged in holding a button: nothing until pressed again", new[] { Pad("AD"), Pad("AD"), Pad(), Pad("A") }, "|||Submit" },
        { "plugged in with the stick off-centre: nothing until centred", new[] { Pad(x: 0.9f), Pad(x: 0.9f), Pad(), Pad(x: 0.9f) }, "|||Right" },
        { "unplugged mid-press and back", new[] { Pad(), Pad("R"), s_Unplugged, s_Unplugged, Pad("R"), Pad(), Pad("R") }, "|Right|||||Right" },
        { "a broken axis reading is centred", new[] { Pad(), Pad(x: float.NaN), Pad(x: 0.9f) }, "||Right" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ThePadGivesOneKeyPerPush(string what, GamepadState[] frames, string expected)
    {
        // One mapper serves the whole sequence, since telling a new push from a held one depends
        // on the frames before.
        var mapper = new GamepadMapper();
        var seen = new List<string>();
        foreach (GamepadState pad in frames)
        {
            // A fresh frame each time keeps the keys of earlier frames out of the count.
            var frame = new InputFrame();
            mapper.Apply(pad, ref frame);
            var keys = new List<string>();
            for (int i = 0; i < frame.keyCount; i++)
            {
                // The star shows that Cancel came together with backKeyDown; a Cancel without the
                // flag would fail the case.
                keys.Add(frame.keys[i] + (frame.keys[i] == InputKey.Cancel && frame.backKeyDown ? "*" : ""));
            }
            seen.Add(string.Join(",", keys));
        }
        Assert.True(expected == string.Join("|", seen), what + ": " + string.Join("|", seen));
    }

    [Fact]
    public void PluggingInAndOutIsReportedOnce()
    {
        var mapper = new GamepadMapper();
        var frame = new InputFrame();
        // ToArray runs the states through the mapper in order. Apply returns 1 on the frame the
        // pad appears, -1 on the frame it goes and 0 otherwise.
        int[] changes = new[] { s_Unplugged, Pad(), Pad(), s_Unplugged, s_Unplugged }.Select(p => mapper.Apply(p, ref frame)).ToArray();
        Assert.Equal(new[] { 0, 1, 0, -1, 0 }, changes);
    }

    [Fact]
    public void ThePadWalksTheScreensFocusAndPressesTheFocusedButton()
    {
        using var ui = new UiScene();
        var pad = new PadDevice();
        ui.World.Input.Device = pad;
        int clicks = 0;
        UiButton a = ui.Button("A", new Vector2(0, 200), new Vector2(300, 120));
        UiButton b = ui.Button("B", new Vector2(0, -200), new Vector2(300, 120));
        b.AddListener(() => clicks++);
        // The pad has to be seen once with nothing held, because controls held while plugging in
        // are ignored until released.
        pad.Hold(Pad());
        ui.Test.Step();

        pad.Tap(ui, Pad("D"));
        Assert.Same(a, ui.World.Ui.SelectedElement);
        // Positive stick y is down, while in the scene lower y is further down, so this push goes
        // from A at 200 to B at -200.
        pad.Tap(ui, Pad(y: 1f));
        Assert.Same(b, ui.World.Ui.SelectedElement);
        pad.Tap(ui, Pad("A"));
        Assert.Equal(1, clicks);
        // Hold is used here because Tap would step a second frame with the button released, and
        // the check is about the frame of the press.
        pad.Hold(Pad("B"));
        ui.Test.Step();
        Assert.True(ui.World.Input.BackKeyDown);
    }

    /// <summary>A pad held in a state until told otherwise, read through the real mapper.</summary>
    private sealed class PadDevice : IInputDevice
    {
        private readonly GamepadMapper m_Mapper = new();
        private GamepadState m_State;

        public void Hold(GamepadState state) => m_State = state;

        /// <summary>Pushes for one frame and lets go for the next.</summary>
        public void Tap(UiScene ui, GamepadState state)
        {
            m_State = state;
            ui.Test.Step();
            // Letting go re-arms the mapper, so the next Tap counts as a new push even with the
            // same control.
            m_State = Pad();
            ui.Test.Step();
        }

        public void Poll(ref InputFrame frame)
        {
            frame.touchCount = 0;
            m_Mapper.Apply(m_State, ref frame);
        }
    }
}
