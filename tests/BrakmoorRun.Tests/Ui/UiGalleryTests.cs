/*
 * Loads the widget gallery scene at a chosen window size and checks that it fits, that its widgets
 * respond, and that it can be worked with keys alone. Load must run first in a test, because Tap
 * and Text look objects up by name in the loaded scene. Several controls report into the same
 * "Clicks" label, so the order of taps decides what it reads. The world is shared by the helpers
 * of one test and disposed after it.
 */
using System.Numerics;
using BrakmoorRun.Content.DevViews;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Ui;

public class UiGalleryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so no case sees another's
    /// scene or input.
    /// </summary>
    private readonly TestWorld m_Test = new();

    public void Dispose() => m_Test.Dispose();

    private World World => m_Test.World;

    private void Load(int width, int height)
    {
        // The size is set before the scene loads, so its first layout is already made for this
        // window.
        World.Input.SetScreenSize(width, height);
        World.Scenes.Register(UiGalleryScene.Create());
        World.Scenes.LoadScene(UiGalleryScene.Name);
        m_Test.Step(2);
    }

    private void Tap(string name)
    {
        ScreenRect r = World.Find(name)!.GetComponent<UiRect>()!.PixelRect;
        // Rectangles measure y from the top of the window while these touches measure it from the
        // bottom, so y is flipped: in a window 800 high, a centre at 100 is touched at 700.
        var touch = new Vector2(r.Center.X, World.Input.ScreenHeight - r.Center.Y);
        m_Test.Touches.Touch(touch, TouchPhase.Began);
        m_Test.Step();
        m_Test.Touches.Touch(touch, TouchPhase.Ended);
        m_Test.Step();
        // Letting go and stepping once more leaves no touch behind for the next tap.
        m_Test.Touches.Release();
        m_Test.Step();
    }

    private string Text(string name) => World.Find(name)!.GetComponent<TextLabel>()!.text;

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(800, 1280)]
    public void EverythingIsInsideTheWindowAndNoTextIsTooSmallToRead(int width, int height)
    {
        Load(width, height);

        List<UiDrawCommand> drawn = World.Ui.DrawList;
        // Also shows that the gallery was drawn; with an empty draw list the loop below would pass
        // without checking anything.
        Assert.Contains(drawn, c => c.text == "Español, Português, º");
        bool clipped = false;
        foreach (UiDrawCommand c in drawn)
        {
            clipped = c.kind switch
            {
                UiDrawKind.ClipBegin => true,
                UiDrawKind.ClipEnd => false,
                _ => clipped,
            };
            // Clipped content may reach past the window, as rows of a list do, so neither it nor
            // the clip commands are measured.
            if (clipped || c.kind is UiDrawKind.ClipBegin or UiDrawKind.ClipEnd)
            {
                continue;
            }
            // Half a pixel of slack at each edge allows for rounding in the layout.
            Assert.True(c.position.X >= -0.5f && c.position.Y >= -0.5f && c.position.X + c.size.X <= width + 0.5f && c.position.Y + c.size.Y <= height + 0.5f,
                $"{c.kind} {c.text} at {c.position} size {c.size} leaves the {width}×{height} window");
            if (c.kind == UiDrawKind.Text)
            {
                Assert.True(c.fontSize >= 12f, $"'{c.text}' is {c.fontSize} px");
            }
        }
    }

    [Fact]
    public void TheWidgetsWork()
    {
        Load(1280, 800);
        SceneNode spinner = World.Find("Loading")!.Node;
        Quaternion before = spinner.LocalRotation;
        m_Test.Step();
        // Undoing the earlier rotation leaves the turn made in one step, whose angle about Z is
        // twice atan2(Z, W).
        Quaternion step = Quaternion.Concatenate(Quaternion.Inverse(before), spinner.LocalRotation);
        float turned = 2f * MathF.Atan2(step.Z, step.W) * EngineMath.Rad2Deg;
        Assert.Equal(-3f, turned, 1);

        Tap("PressMe");
        Tap("PressMe");
        Assert.Equal("Clicks: 2", Text("Clicks"));

        // While disabled, the button must leave the count at 2. After Switch is tapped, the same
        // tap changes the label.
        Tap("Disabled");
        Assert.Equal("Clicks: 2", Text("Clicks"));
        Tap("Switch");
        Tap("Disabled");
        Assert.Equal("The other button works", Text("Clicks"));

        Tap("Sound");
        Assert.Equal("Sound is on", Text("ToggleState"));

        Tap("Name");
        m_Test.Touches.Type("Inês");
        m_Test.Step();
        Assert.Equal("Hello, Inês", Text("Echo"));
        // The typed name must also be drawn, not just reach the echo label.
        Assert.Contains(World.Ui.DrawList, c => c.text == "Inês");

        Tap("Row2");
        Assert.Equal("Picked 2º  Runner 2", Text("Clicks"));
    }

    [Fact]
    public void EveryControlIsReachedAndWorkedWithTheKeysAlone()
    {
        Load(540, 960);
        // Keys pressed together in one frame are handled one after another, so three Previous keys
        // move the focus back three places.
        void Press(params InputKey[] keys)
        {
            m_Test.Touches.Press(keys);
            m_Test.Step();
        }
        string? Focused() => World.Ui.SelectedElement?.SceneObject.Name;

        var order = new List<string?>();
        // Nine presses reach the nine enabled controls once each, ending on Row1.
        for (int i = 0; i < 9; i++)
        {
            Press(InputKey.Next);
            order.Add(Focused());
        }
        // Reading order; the disabled button is passed over.
        Assert.Equal(new[] { "Pause", "Help", "PressMe", "Switch", "Sound", "Name", "Town", "Slider", "Row1" }, order);

        Press(InputKey.Previous, InputKey.Previous, InputKey.Previous);
        // Going back from Row1 passes Slider and Town. Reaching a text field by key starts its
        // edit at once, so typing needs no Submit first.
        Assert.True(World.Find("Name")!.GetComponent<UiInputField>()!.IsFocused);
        m_Test.Touches.Type("São João");
        m_Test.Step();
        Press(InputKey.Next);
        m_Test.Touches.Type("Ñandú");
        m_Test.Step();
        Assert.Equal("Hello, São João of Ñandú", Text("Echo"));
        Press(InputKey.Down);
        Assert.Equal("Slider", Focused());
        Press(InputKey.Right, InputKey.Right);
        Assert.Equal("52 %", Text("Volume"));
        // Up goes by position and not by reading order: two presses from the slider reach Sound,
        // where two Previous presses would reach Name.
        Press(InputKey.Up, InputKey.Up);
        Assert.Equal("Sound", Focused());
        Press(InputKey.Space);
        Assert.Equal("Sound is on", Text("ToggleState"));
        // Two more presses up from Sound reach PressMe, and Submit clicks it for the first time in
        // this test.
        Press(InputKey.Up, InputKey.Up, InputKey.Submit);
        Assert.Equal("Clicks: 1", Text("Clicks"));
    }
}
