/*
 * Checks single-line text entry: typing, caret movement, the length limit, pasting, ending an
 * edit, and how caret and overflowing text are drawn. A test taps the field to start the edit,
 * then sends text and keys, and reads the text, caret, callbacks or draw list. Fields at offset
 * zero lie under s_Centre, which is where most tests tap. While a field is being edited it keeps
 * keys that otherwise mean back or swipe, and the two recorder components at the end listen for
 * those leaking out to the game.
 */
using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Ui;

public class TextEntryTests
{
    /// <summary>
    /// The window's middle, where a field created at offset zero can be tapped.
    /// </summary>
    private static readonly Vector2 s_Centre = new(540, 960);

    /// <summary>Steps of a typing script: a string is typed in one frame, a key goes down in one frame.</summary>
    public static TheoryData<string, int, object[], string, int> Scripts => new()
    {
        { "keys insert at the caret", 0, new object[] { "abc", InputKey.Left, InputKey.Left, "X" }, "aXbc", 2 },
        { "accented letters as typed", 0, new object[] { "Ñandú", " ", "São João" }, "Ñandú São João", 14 },
        { "backspace removes before the caret", 0, new object[] { "abc", InputKey.Left, InputKey.Backspace }, "ac", 1 },
        { "delete removes after the caret", 0, new object[] { "abc", InputKey.Home, InputKey.Delete }, "bc", 0 },
        { "backspace at the start does nothing", 0, new object[] { "abc", InputKey.Home, InputKey.Backspace, InputKey.Left }, "abc", 0 },
        { "delete at the end does nothing", 0, new object[] { "abc", InputKey.Delete, InputKey.Right, InputKey.End }, "abc", 3 },
        { "home and end", 0, new object[] { "bc", InputKey.Home, "a", InputKey.End, "d" }, "abcd", 4 },
        { "the limit stops typing", 5, new object[] { "abcdefg" }, "abcde", 5 },
        { "the limit holds mid-text", 5, new object[] { "abc", InputKey.Home, "xyz" }, "xyabc", 2 },
        { "a surrogate pair is one step", 0, new object[] { "a\U0001F600b", InputKey.Left, InputKey.Left, InputKey.Backspace }, "\U0001F600b", 0 },
        { "backspace removes a whole pair", 0, new object[] { "a\U0001F600", InputKey.Backspace }, "a", 1 },
        { "a pair that does not fit is left out whole", 2, new object[] { "a\U0001F600" }, "a", 1 },
        { "control characters are not text", 0, new object[] { "a\u0001\tb" }, "ab", 2 },
        { "letters that swipe and space are typed", 0, new object[] { "w", InputKey.SwipeUp, " ", InputKey.Space, "d", InputKey.SwipeRight }, "w d", 3 },
    };

    /// <summary>
    /// Each script gives its story, the length limit (0 for none), the steps, the final text and
    /// the caret. Limit and caret count UTF-16 units while caret keys move by whole characters. In
    /// "a😀b" two Lefts pass the b and then the pair, so Backspace removes the a and leaves the
    /// caret at 0. With limit 2, "a" plus a pair needs 3 units, so the pair is dropped entirely.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void TypingAndEditKeysChangeTheTextAtTheCaret(string story, int limit, object[] steps, string expected, int caret)
    {
        using var ui = new UiScene();
        UiInputField field = ui.Field("Field", Vector2.Zero, limit);
        ui.Tap(s_Centre);
        // The story is passed as the failure message, so a failed tap names its script.
        Assert.True(field.IsFocused, story);
        foreach (object step in steps)
        {
            if (step is string text)
            {
                ui.Type(text);
            }
            else
            {
                // A step that is not a string has to be a boxed InputKey; another type makes this
                // cast throw.
                ui.Press((InputKey)step);
            }
        }
        Assert.Equal(expected, field.text);
        Assert.Equal(caret, field.CaretPosition);
    }

    /// <summary>
    /// The tab and line break are dropped from the pasted text. With limit 6, "abc" has room for
    /// three more characters, so "defghi" is cut to "def". An empty clipboard leaves the text
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, "Ctrl+V\tpasted\n", "abcCtrl+Vpasted")]
    [InlineData("abc", 6, "defghi", "abcdef")]
    [InlineData("ac", 0, "b", "abc")]
    [InlineData("abc", 0, "", "abc")]
    public void PasteInsertsTheClipboardAtTheCaretWithoutLineBreaksUpToTheLimit(string before, int limit, string clipboard, string expected)
    {
        using var ui = new UiScene();
        UiInputField field = ui.Field("Field", Vector2.Zero, limit);
        ui.World.Input.Clipboard.SetText(clipboard);
        var changes = new List<string>();
        field.onValueChanged.Add(changes.Add);
        ui.Tap(s_Centre);
        ui.Type(before);
        // This case moves the caret between the two letters; the others paste at the end of what
        // was typed.
        if (before == "ac")
        {
            ui.Press(InputKey.Left);
        }

        ui.Press(InputKey.Paste);

        Assert.Equal(expected, field.text);
        // The typed text arrives in one frame and raises one change, and the paste raises a
        // second, unless it changed nothing.
        Assert.Equal(expected == before ? 1 : 2, changes.Count);
    }

    [Fact]
    public void EnterSubmitsAndEndsTheEditAndEscapeEndsItWithoutBeingTheBackKey()
    {
        using var ui = new UiScene();
        UiInputField field = ui.Field("Field", Vector2.Zero);
        var submitted = new List<string>();
        var ended = new List<string>();
        field.onSubmit.Add(submitted.Add);
        field.onEndEdit.Add(ended.Add);
        var backs = new List<bool>();
        // The recorder writes into the test's own list, so a back key that gets past the field can
        // be seen here.
        ui.Test.Create<BackKeyRecorder>("Recorder").seen = backs;

        ui.Tap(s_Centre);
        ui.Type("Inês");
        ui.Press(InputKey.Submit);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Inês" }, submitted);
        Assert.Equal(new[] { "Inês" }, ended);

        // Enter on the field that still has the keyboard's focus takes it up again.
        ui.Press(InputKey.Submit);
        Assert.True(field.IsFocused);
        // Back while editing ends the edit without submitting: the end callback has then run
        // twice, the submit callback still once, and the recorder has seen nothing.
        ui.Test.Touches.PressBack();
        ui.Test.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Inês" }, submitted);
        Assert.Equal(2, ended.Count);
        Assert.Empty(backs);

        // Not editing, Escape is the back key again.
        ui.Press(InputKey.Cancel);
        Assert.Single(backs);
    }

    [Fact]
    public void KeysAFocusedFieldUsesDoNotSwipeButTheSameKeysSwipeWithoutIt()
    {
        using var ui = new UiScene();
        // Canvas offsets grow upwards, so 600 above the middle is window y 960 − 600 = 360, where
        // the tap below lands.
        UiInputField field = ui.Field("Field", new Vector2(0, 600));
        var touches = new List<TouchPhase>();
        ui.Test.Create<TouchRecorder>("Recorder").seen = touches;

        ui.Tap(new Vector2(540, 360));
        // The tap that focused the field was recorded as touches too, and has to be cleared before
        // checking that the keys make none.
        touches.Clear();
        // Typing is queued here without a step, so the letters and the keys on the next line
        // arrive in the same frame.
        ui.Test.Touches.Type("as");
        ui.Press(InputKey.SwipeLeft, InputKey.SwipeDown, InputKey.Left, InputKey.Space);
        // A swipe made by a key is spread over several frames, so an unwanted one gets time to
        // show up.
        ui.Test.Step(4);
        Assert.Equal("as", field.text);
        Assert.Empty(touches);

        field.DeactivateInputField();
        ui.Press(InputKey.SwipeLeft);
        ui.Test.Step(3);
        // The made-up swipe lasts three frames, one phase in each.
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended }, touches);
    }

    [Fact]
    public void TheCaretIsDrawnAfterTheTextBeforeIt()
    {
        using var ui = new UiScene();
        UiInputField field = ui.Field("Field", Vector2.Zero);
        ui.Tap(s_Centre);
        ui.Type("Abcd");
        ui.Press(InputKey.Left);
        ui.Press(InputKey.Left);

        UiDrawCommand text = Assert.Single(ui.Commands(UiDrawKind.Text));
        // This text fits its field, so no clip surrounds it and the caret is the last command of
        // the list.
        UiDrawCommand caret = ui.DrawList[^1];
        Assert.Equal(UiDrawKind.Rectangle, caret.kind);
        // Size and weight must match how the field draws its text, or the measured width would not
        // lead to the caret.
        float before = ui.World.Ui.TextMeasurer.MeasureWidth("Ab", 40, false);
        Assert.InRange(caret.position.X - (text.position.X + before), 0f, 2f);
        Assert.Equal(2, field.CaretPosition);
    }

    [Fact]
    public void ATextWiderThanTheFieldSlidesToKeepTheCaretInViewAndIsClippedToIt()
    {
        using var ui = new UiScene();
        UiInputField field = ui.Field("Field", Vector2.Zero);
        ui.Tap(s_Centre);
        // The label is 580 px wide; forty letters at 40 px are about 830 px.
        ui.Type(new string('m', 20));
        ui.Type(new string('n', 20));
        ScreenRect label = field.textComponent!.GetComponent<UiRect>()!.PixelRect;

        // The text overflows, so the list ends with the clip's end and the caret comes just before
        // it.
        UiDrawCommand caret = ui.DrawList[^2];
        Assert.Equal(UiDrawKind.Rectangle, caret.kind);
        // It is the caret's right edge that must lie within the label, so the whole caret shows
        // and not just its left side.
        Assert.InRange(caret.position.X + caret.size.X, label.X, label.XMax);
        int clip = ui.DrawList.FindIndex(c => c.kind == UiDrawKind.ClipBegin);
        Assert.Equal(label.Position, ui.DrawList[clip].position);
        Assert.Equal(label.Size, ui.DrawList[clip].size);
        // Inside the clip the text is drawn first, straight after the command that opens it.
        UiDrawCommand text = ui.DrawList[clip + 1];
        Assert.True(text.position.X < label.X, "the start of the text has slid out on the left");
        Assert.Equal(UiDrawKind.ClipEnd, ui.DrawList[^1].kind);

        // Back to the start: the text slides back so the caret shows at the left edge.
        ui.Press(InputKey.Home);
        text = ui.DrawList[ui.DrawList.FindIndex(c => c.kind == UiDrawKind.ClipBegin) + 1];
        Assert.Equal(label.X, text.position.X, 1);
    }

    /// <summary>
    /// Adds one entry for each frame in which the back key is reported to game code, so an empty
    /// list means the field kept the key.
    /// </summary>
    private sealed class BackKeyRecorder : Component
    {
        public List<bool> seen = new();

        protected override void OnUpdate()
        {
            if (World.Input.BackKeyDown)
            {
                seen.Add(true);
            }
        }
    }

    /// <summary>
    /// Adds the first touch's phase once per frame and nothing in frames without a touch, so the
    /// list reads as the sequence of phases game code would see.
    /// </summary>
    private sealed class TouchRecorder : Component
    {
        public List<TouchPhase> seen = new();

        protected override void OnUpdate()
        {
            if (World.Input.TouchCount > 0)
            {
                seen.Add(World.Input.GetTouch(0).Phase);
            }
        }
    }
}
