/*
 * Drives keyboard focus through a UiScene and checks which element holds it, what the keys press
 * and when arrow keys turn into swipes. Many tests start from the button grid built by Grid, press
 * keys or rest a pointer on a button, and read the focus back with Selected. The last two tests
 * watch the touches that arrow keys produce through a SwipeReader, which can also claim those keys
 * for itself. Elements are laid out by a step before the first key, because navigation goes by
 * their positions.
 */
using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Ui;

public class NavigationTests
{
    /// <summary>A 2×2 grid of buttons: A B on top, C D below; each counts its clicks.</summary>
    private static UiButton[] Grid(UiScene ui, Dictionary<string, int> clicks)
    {
        var names = new[] { "A", "B", "C", "D" };
        var buttons = new UiButton[4];
        for (int i = 0; i < 4; i++)
        {
            // Declared inside the loop so that each listener keeps its own name. A lambda using
            // names[i] would read i after the loop, when it is 4 and out of range.
            string name = names[i];
            // Even indexes go left and the first two on top, as y points up: A is at (-200, 200),
            // D at (200, -200).
            buttons[i] = ui.Button(name, new Vector2(i % 2 == 0 ? -200 : 200, i < 2 ? 200 : -200), new Vector2(300, 120));
            // The entry has to exist before a click, because the increment reads it first.
            clicks[name] = 0;
            buttons[i].AddListener(() => clicks[name]++);
        }
        ui.Test.Step();
        return buttons;
    }

    /// <summary>
    /// Gives null while nothing holds the focus.
    /// </summary>
    private static string? Selected(UiScene ui) => ui.World.Ui.SelectedElement?.SceneObject.Name;

    /// <summary>
    /// Tab wraps at both ends: five steps over four buttons end on A again, and going back with no
    /// focus starts at D. An arrow with no focus goes to A as well, so Down, Down, Right, Up, Left
    /// visits A, C, D, B, A. Where there is no neighbour that way, as with Left from A, the focus
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(new[] { InputKey.Next, InputKey.Next, InputKey.Next, InputKey.Next, InputKey.Next }, "A")]
    [InlineData(new[] { InputKey.Previous }, "D")]
    [InlineData(new[] { InputKey.Next, InputKey.Previous, InputKey.Previous }, "C")]
    [InlineData(new[] { InputKey.Down }, "A")]
    [InlineData(new[] { InputKey.Down, InputKey.Right }, "B")]
    [InlineData(new[] { InputKey.Down, InputKey.Right, InputKey.Down }, "D")]
    [InlineData(new[] { InputKey.Down, InputKey.Down, InputKey.Right, InputKey.Up, InputKey.Left }, "A")]
    [InlineData(new[] { InputKey.Down, InputKey.Left, InputKey.Up }, "A")]
    public void TabWalksInReadingOrderAndArrowsGoToTheNeighbourThatWay(InputKey[] keys, string expected)
    {
        using var ui = new UiScene();
        Grid(ui, new Dictionary<string, int>());
        foreach (InputKey key in keys)
        {
            ui.Press(key);
        }
        Assert.Equal(expected, Selected(ui));
    }

    [Fact]
    public void EnterAndSpacePressTheFocusedButtonAndTheFocusIsFramed()
    {
        using var ui = new UiScene();
        var clicks = new Dictionary<string, int>();
        Grid(ui, clicks);
        // With nothing focused and no pointer over a button, the key has nothing to press, and no
        // frame is drawn.
        ui.Press(InputKey.Submit);
        Assert.Equal(0, clicks.Values.Sum());
        Assert.DoesNotContain(ui.DrawList, c => c.color == ui.World.Ui.FocusColor);

        ui.Press(InputKey.Next, InputKey.Next);
        ui.Press(InputKey.Submit);
        ui.Press(InputKey.Space);

        // One click from Submit and one from Space.
        Assert.Equal(2, clicks["B"]);
        Assert.Equal(SelectionState.Highlighted, ui.World.Ui.SelectedElement!.State);
        // Four sides of a frame along B's edges (centred at 740, 760, 300 × 120), over its image.
        List<UiDrawCommand> frame = ui.DrawList.Where(c => c.color == ui.World.Ui.FocusColor).ToList();
        Assert.Equal(4, frame.Count);
        // The outermost edges of the four bars must match the button: 740 ± 150 across and 760 ±
        // 60 down.
        Assert.Equal(590f, frame.Min(c => c.position.X), 1);
        Assert.Equal(890f, frame.Max(c => c.position.X + c.size.X), 1);
        Assert.Equal(700f, frame.Min(c => c.position.Y), 1);
        Assert.Equal(820f, frame.Max(c => c.position.Y + c.size.Y), 1);
        // FindIndex returns -1 when no such image was drawn, hence the check for zero or more
        // below. An earlier place in the list means drawn beneath.
        int image = ui.DrawList.FindIndex(c => c.kind == UiDrawKind.Rectangle && c.size == new Vector2(300, 120) && c.position == new Vector2(590, 700));
        Assert.True(image >= 0 && image < ui.DrawList.IndexOf(frame[0]));
    }

    [Fact]
    public void HoveringMovesTheFocusAndTheNextKeyStartsFromThere()
    {
        using var ui = new UiScene();
        var clicks = new Dictionary<string, int>();
        UiButton[] buttons = Grid(ui, clicks);
        ui.Press(InputKey.Next);
        Assert.Equal("A", Selected(ui));

        ui.Test.Touches.Hover(ui.ToTouch(UiScene.CentreOf(buttons[3])));
        ui.Test.Step();
        Assert.Equal("D", Selected(ui));
        // A mouse left resting does not take the focus back from the keys.
        ui.Press(InputKey.Up);
        // One more frame with the pointer still on D gives the hover a chance to pull the focus
        // back; it must stay on B.
        ui.Test.Step();
        Assert.Equal("B", Selected(ui));
        ui.Press(InputKey.Submit);
        Assert.Equal(1, clicks["B"]);
    }

    [Fact]
    public void AnElementAppearingUnderAPointerAtRestDoesNotTakeTheFocus()
    {
        using var ui = new UiScene();
        UiButton[] buttons = Grid(ui, new Dictionary<string, int>());
        // B is hidden before the pointer arrives, so the pointer has already come to rest when B
        // appears.
        buttons[1].SceneObject.SetActive(false);
        ui.Test.Touches.Hover(ui.ToTouch(UiScene.CentreOf(buttons[1])));
        ui.Test.Step(2);

        buttons[1].SceneObject.SetActive(true);
        ui.Test.Step(2);
        // Being hovered and being focused are separate: B is the hovered element, yet Next still
        // starts at A. Had B held the focus, Next would have gone to C.
        Assert.Same(buttons[1], ui.World.Ui.HoveredElement);
        ui.Press(InputKey.Next);
        Assert.Equal("A", Selected(ui));
    }

    [Fact]
    public void EnterWithNothingFocusedPressesTheElementUnderTheRestingPointer()
    {
        using var ui = new UiScene();
        var clicks = new Dictionary<string, int>();
        UiButton[] buttons = Grid(ui, clicks);
        buttons[1].SceneObject.SetActive(false);
        ui.Test.Touches.Hover(ui.ToTouch(UiScene.CentreOf(buttons[1])));
        ui.Test.Step(2);
        // A screen appearing under a mouse at rest: its button is drawn hovered, and Enter presses it.
        buttons[1].SceneObject.SetActive(true);
        ui.Test.Step(2);
        // Without a focus, Submit falls back to the hovered element. The total of one shows that
        // no other button was pressed.
        ui.Press(InputKey.Submit);
        Assert.Equal(1, clicks["B"]);
        Assert.Equal(1, clicks.Values.Sum());

        // The keys still start from the top, and once they hold a focus Enter presses that.
        ui.Press(InputKey.Next);
        Assert.Equal("A", Selected(ui));
        // The pointer still rests on B, but the focus on A now takes precedence, so B's count
        // stays at one.
        ui.Press(InputKey.Space);
        Assert.Equal(1, clicks["A"]);
        Assert.Equal(1, clicks["B"]);
    }

    [Fact]
    public void TheFocusStaysWithinAPopupAndSkipsDisabledAndOptedOutElements()
    {
        using var ui = new UiScene();
        UiButton[] buttons = Grid(ui, new Dictionary<string, int>());
        // With B disabled and C opted out, the two Next presses below go from A straight to D.
        buttons[1].interactable = false;
        buttons[2].navigation = UiNavigation.None;
        ui.Press(InputKey.Next, InputKey.Next);
        Assert.Equal("D", Selected(ui));

        // A shade over the whole canvas with a popup of two buttons.
        UiRect shade = ui.Rect("Shade", Vector2.Zero, new Vector2(1080, 1920));
        shade.SceneObject.AddComponent<UiImage>().color = new Color(0, 0, 0, 0.5f);
        // Children of the shade stay reachable, while the grid it covers does not.
        ui.Button("Yes", new Vector2(0, 100), new Vector2(300, 100), shade.Node);
        ui.Button("No", new Vector2(0, -100), new Vector2(300, 100), shade.Node);
        ui.Test.Step();

        var seen = new List<string?>();
        // The focus was on D, outside the popup. The first press enters at Yes, and the third
        // wraps back to it instead of leaving for the grid.
        for (int i = 0; i < 3; i++)
        {
            ui.Press(InputKey.Next);
            seen.Add(Selected(ui));
        }
        Assert.Equal(new[] { "Yes", "No", "Yes" }, seen);
    }

    [Fact]
    public void TabGoesFromFieldToFieldTypingIntoEachAndArrowsLeaveAField()
    {
        using var ui = new UiScene();
        UiInputField name = ui.Field("Name", new Vector2(0, 300));
        UiInputField town = ui.Field("Town", new Vector2(0, 100));
        UiButton go = ui.Button("Go", new Vector2(0, -200), new Vector2(300, 120));
        int clicks = 0;
        go.AddListener(() => clicks++);
        var ended = new List<string>();
        // Collects the text handed over at the end of each edit, to show when an edit ends and how
        // often.
        name.onEndEdit.Add(ended.Add);
        ui.Test.Step();

        ui.Press(InputKey.Next);
        ui.Type("Zoë");
        ui.Press(InputKey.Next);
        ui.Type("Évora");
        Assert.Equal("Zoë", name.text);
        Assert.Equal("Évora", town.text);
        // Moving on to Town ended the edit of Name once; Town is still being edited and has
        // reported nothing.
        Assert.Equal(new[] { "Zoë" }, ended);
        Assert.True(town.IsFocused);

        ui.Press(InputKey.Previous);
        Assert.True(name.IsFocused);
        ui.Press(InputKey.Down);
        Assert.True(town.IsFocused);
        ui.Press(InputKey.Down);
        // Leaving the last field for a button ends text input, while the selection carries on to
        // Go.
        Assert.Null(ui.World.Ui.FocusedInput);
        Assert.Equal("Go", Selected(ui));
        ui.Press(InputKey.Submit);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void FocusWalkingDownAListScrollsTheRowIntoView()
    {
        using var ui = new UiScene();
        UiRect view = ui.Rect("Scroll", Vector2.Zero, new Vector2(600, 400));
        view.SceneObject.AddComponent<UiImage>();
        UiScrollView scroll = view.SceneObject.AddComponent<UiScrollView>();
        // The height starts at zero because fitContent below lets the layout group set it from the
        // rows.
        UiRect content = ui.Rect("Content", Vector2.Zero, new Vector2(600, 0), view.Node);
        // Hung from the top centre of the view, so that its y position equals the distance
        // scrolled down.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1);
        content.SceneObject.AddComponent<UiVerticalLayoutGroup>().fitContent = true;
        scroll.content = content;
        for (int i = 0; i < 10; i++)
        {
            ui.Button("Row" + i, Vector2.Zero, new Vector2(600, 100), content.Node);
        }
        ui.Test.Step();

        // Next focuses Row0 and five Downs reach Row5, whose bottom at 600 lies 200 below the
        // view's 400. The content must therefore move up by 200.
        ui.Press(InputKey.Next);
        for (int i = 0; i < 5; i++)
        {
            ui.Press(InputKey.Down);
        }

        Assert.Equal("Row5", Selected(ui));
        // Row 5 spans 500–600 from the content's top; its bottom now meets the view's (400).
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void WhileSomethingReadsSwipesTheArrowsSwipeAndTheFocusStaysPut()
    {
        using var ui = new UiScene();
        Grid(ui, new Dictionary<string, int>());
        var touches = new List<TouchPhase>();
        SwipeReader reader = ui.Test.Create<SwipeReader>("Runner");
        reader.seen = touches;
        ui.Press(InputKey.Next);
        Assert.Equal("A", Selected(ui));

        // The reader makes its claim in OnUpdate, so frames have to run before the claim can take
        // effect.
        reader.reading = true;
        ui.Test.Step(2);
        // A run starting takes the focus away.
        Assert.Null(Selected(ui));
        ui.Press(InputKey.Right);
        // The swipe made from one key press is spread over frames, one phase in each, and these
        // steps let it finish.
        ui.Test.Step(3);
        Assert.Null(Selected(ui));
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended }, touches);

        // Paused: nobody reads swipes, and the arrows move the focus again.
        reader.reading = false;
        touches.Clear();
        // A frame without a claim passes before the next key, so the arrow is free to navigate
        // again. The focus was lost, so Right begins at A.
        ui.Test.Step();
        ui.Press(InputKey.Right);
        ui.Test.Step(3);
        Assert.Equal("A", Selected(ui));
        Assert.Empty(touches);
    }

    [Fact]
    public void WithNothingToFocusTheArrowsSwipe()
    {
        using var ui = new UiScene();
        var touches = new List<TouchPhase>();
        // The reader claims nothing here. The arrow becomes a swipe only because the scene has no
        // element that could take the focus.
        ui.Test.Create<SwipeReader>("Runner").seen = touches;
        ui.Press(InputKey.Up);
        ui.Test.Step(3);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended }, touches);
    }

    /// <summary>Claims the direction keys while <see cref="reading"/>, as the runner does, and records touches.</summary>
    private sealed class SwipeReader : Component
    {
        public bool reading;
        public List<TouchPhase> seen = new();

        protected override void OnUpdate()
        {
            // The claim has to be renewed every frame; once it stops, the arrows go back to the
            // focus.
            if (reading)
            {
                World.Input.ClaimDirectionKeys();
            }
            // Notes the first touch's phase once per frame, so the list shows the phases in frame
            // order. The count is checked first because there may be no touch to read.
            if (World.Input.TouchCount > 0)
            {
                seen.Add(World.Input.GetTouch(0).Phase);
            }
        }
    }
}
