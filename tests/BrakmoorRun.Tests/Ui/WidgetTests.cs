/*
 * Drives toggles and input fields with simulated touches and keys, then checks their state, their
 * callbacks and what they draw. Each test builds its own UiScene, so no world state passes between
 * tests. MakeToggle and MakeField assemble a widget with its child elements; the test then queues
 * input on Test.Touches and calls Step, which runs the frame that consumes it. Tap does its own
 * stepping, while queued text, Backspace and Enter need an explicit Step before the result is
 * asserted.
 */
using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Ui;

public class WidgetTests
{
    /// <summary>
    /// Half of UiScene's default 1080 by 1920 screen, so a tap here lands on an element placed at
    /// Vector2.Zero on the canvas.
    /// </summary>
    private static readonly Vector2 s_Centre = new(540, 960);

    /// <summary>
    /// The checkmark is a child of the toggle and is black, so a test can find its draw command by
    /// colour alone.
    /// </summary>
    private static UiToggle MakeToggle(UiScene ui, out UiImage checkmark)
    {
        UiRect rect = ui.Rect("Toggle", Vector2.Zero, new Vector2(80, 80));
        rect.SceneObject.AddComponent<UiImage>();
        UiToggle toggle = rect.SceneObject.AddComponent<UiToggle>();
        checkmark = ui.Add<UiImage>("Checkmark", Vector2.Zero, new Vector2(50, 50), rect.Node);
        checkmark.color = Color.Black;
        toggle.graphic = checkmark;
        return toggle;
    }

    [Fact]
    public void ToggleFlipsOnClickAndTellsItsListenersOnlyOfChanges()
    {
        using var ui = new UiScene();
        UiToggle toggle = MakeToggle(ui, out _);
        // Set before listening, as a screen does on start: nothing is heard.
        toggle.isOn = true;
        var heard = new List<bool>();
        toggle.AddListener(heard.Add);

        // Same value, so silent. The two taps then report false and true; the silent reset to
        // false makes the last assignment a real change, which is the third entry heard.
        toggle.isOn = true;
        ui.Tap(s_Centre);
        ui.Tap(s_Centre);
        toggle.SetIsOnWithoutNotify(false);
        toggle.isOn = true;

        Assert.Equal(new[] { false, true, true }, heard);
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void AListenerThatSetsTheToggleBackSettlesWithoutLooping()
    {
        using var ui = new UiScene();
        UiToggle toggle = MakeToggle(ui, out _);
        int calls = 0;
        // Like a sound toggle that puts back the stored value after a refused change.
        toggle.AddListener(on =>
        {
            // The tap calls this with true; setting false calls it again, nested, with false. That
            // inner assignment changes nothing, so the chain stops at two calls.
            calls++;
            toggle.isOn = false;
        });

        ui.Tap(s_Centre);

        Assert.False(toggle.isOn);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void TheCheckmarkDrawsOnlyWhileOn()
    {
        using var ui = new UiScene();
        UiToggle toggle = MakeToggle(ui, out UiImage checkmark);
        ui.Test.Step();
        Assert.DoesNotContain(ui.DrawList, c => c.color == Color.Black);

        toggle.isOn = true;
        ui.Test.Step();
        Assert.Contains(ui.DrawList, c => c.color == Color.Black);
        Assert.True(checkmark.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A limit of 0 does not cut the text: the placeholder test types "Abc" with it and keeps all
    /// three characters.
    /// </summary>
    private static UiInputField MakeField(UiScene ui, Vector2 position, int limit = 0)
    {
        UiRect rect = ui.Rect("Field", position, new Vector2(600, 100));
        rect.SceneObject.AddComponent<UiImage>();
        UiInputField field = rect.SceneObject.AddComponent<UiInputField>();
        field.characterLimit = limit;
        field.textComponent = ui.Add<TextLabel>("Text", Vector2.Zero, new Vector2(580, 90), rect.Node);
        field.textComponent.alignment = TextAlignment.Left;
        field.textComponent.fontSize = 40;
        field.placeholder = ui.Add<TextLabel>("Placeholder", Vector2.Zero, new Vector2(580, 90), rect.Node);
        field.placeholder.text = "Name";
        return field;
    }

    [Fact]
    public void AFocusedFieldTakesTypingUpToItsLimitAndEnterEndsTheEdit()
    {
        using var ui = new UiScene();
        UiInputField field = MakeField(ui, Vector2.Zero, limit: 5);
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.Add(changes.Add);
        field.onEndEdit.Add(ends.Add);

        // Nothing has focus yet, so this text is dropped, and the step uses it up before the tap.
        ui.Test.Touches.Type("ignored");
        ui.Test.Step();
        Assert.Equal("", field.text);

        ui.Tap(s_Centre);
        Assert.True(field.IsFocused);
        // The control character is dropped and the limit of 5 cuts the rest to "ZoëAn", reported
        // as one change for the frame. Backspace leaves "ZoëA"; then "x" and Enter share a frame,
        // and the text is applied before the edit ends.
        ui.Test.Touches.Type("Zoë\u0001Ana");
        ui.Test.Step();
        ui.Test.Touches.PressBackspace();
        ui.Test.Step();
        ui.Test.Touches.Type("x");
        ui.Test.Touches.PressEnter();
        ui.Test.Step();
        ui.Test.Touches.Type("late");
        ui.Test.Step();

        Assert.Equal("ZoëAx", field.text);
        Assert.Equal(new[] { "ZoëAn", "ZoëA", "ZoëAx" }, changes);
        Assert.Equal(new[] { "ZoëAx" }, ends);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void ThePlaceholderShowsUntilTextAndTheCaretFollowsTheText()
    {
        using var ui = new UiScene();
        UiInputField field = MakeField(ui, Vector2.Zero);
        ui.Test.Step();
        // Single also proves that the empty text label draws no text command of its own.
        Assert.Equal("Name", Assert.Single(ui.Commands(UiDrawKind.Text)).text);

        ui.Tap(s_Centre);
        ui.Test.Touches.Type("Abc");
        ui.Test.Step();

        UiDrawCommand text = Assert.Single(ui.Commands(UiDrawKind.Text));
        Assert.Equal("Abc", text.text);
        Assert.Equal("Abc", field.textComponent!.text);
        Assert.Equal(3, field.CaretPosition);
        // The caret is the last rectangle, just right of the measured text, as tall as the font.
        UiDrawCommand caret = ui.DrawList[^1];
        Assert.Equal(UiDrawKind.Rectangle, caret.kind);
        float width = ui.World.Ui.TextMeasurer.MeasureWidth("Abc", 40, false);
        Assert.InRange(caret.position.X - (text.position.X + width), 0f, 2f);
        Assert.Equal(40f, caret.size.Y, 3);
    }

    [Fact]
    public void APressElsewhereEndsTheEditAndADisabledFieldCannotBeFocused()
    {
        using var ui = new UiScene();
        UiInputField name = MakeField(ui, new Vector2(0, 200));
        UiInputField club = MakeField(ui, new Vector2(0, -200));
        club.interactable = false;
        int ended = 0;
        name.onEndEdit.Add(_ => ended++);

        // Canvas y points up and window y down: the field at +200 is centred at 960 - 200 = 760,
        // the one at -200 at 1160.
        ui.Tap(new Vector2(540, 760));
        Assert.True(name.IsFocused);
        ui.Tap(new Vector2(540, 1160));
        Assert.False(club.IsFocused);
        Assert.Null(ui.World.Ui.FocusedInput);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void TypedCharactersDoNotLingerIntoLaterFrames()
    {
        using var ui = new UiScene();
        ui.Test.Touches.Type("ab");
        ui.Test.Touches.PressBackspace();
        ui.Test.Step();
        // Backspace is a flag beside the characters and does not remove one, so both still count.
        Assert.Equal(2, ui.World.Input.TypedCharCount);
        Assert.Equal('b', ui.World.Input.GetTypedChar(1));
        Assert.True(ui.World.Input.BackspaceDown);

        ui.Test.Step();
        Assert.Equal(0, ui.World.Input.TypedCharCount);
        Assert.False(ui.World.Input.BackspaceDown);
    }
}
