/*
 * Checks that sliders follow fingers and keys, and that the mouse wheel scrolls a list. MakeSlider
 * and MakeList build the widgets and step the scene once, so both come back laid out and ready for
 * input. The slider tests compare the current value with the list of values its listener heard,
 * since a change can be made with or without notice. The wheel test places the pointer first and
 * then sends its notches one frame at a time.
 */
using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Ui;

public class SliderAndWheelTests
{
    /// <summary>A 600×80 slider centred on the canvas (window x 240 to 840) over 0..10, with a handle.</summary>
    private static UiSlider MakeSlider(UiScene ui, List<float> heard, bool wholeNumbers = false, SceneNode? parent = null)
    {
        UiRect rect = ui.Rect("Slider", Vector2.Zero, new Vector2(600, 80), parent);
        rect.SceneObject.AddComponent<UiImage>();
        UiSlider slider = rect.SceneObject.AddComponent<UiSlider>();
        // Over 600 px the range 0 to 10 gives 60 px per unit, so a press at window x means (x −
        // 240) / 60.
        slider.maxValue = 10f;
        slider.wholeNumbers = wholeNumbers;
        slider.handleRect = ui.Rect("Handle", Vector2.Zero, new Vector2(80, 80), rect.Node);
        // The listener is added after the range and rounding are set, so the list holds what the
        // test does and nothing from the setup.
        slider.AddListener(heard.Add);
        ui.Test.Step();
        return slider;
    }

    /// <summary>
    /// A release at 690 gives (690 − 240) / 60 = 7.5. One at 2000 would give about 29.3 and is held
    /// at 10, and one at −300 would give −9 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(390f, 390f, 2.5f)]
    [InlineData(540f, 690f, 7.5f)]
    [InlineData(540f, 2000f, 10f)]
    [InlineData(540f, -300f, 0f)]
    public void APressPutsTheValueUnderTheFingerAndDraggingFollowsWithinTheRange(float pressX, float releaseX, float expected)
    {
        using var ui = new UiScene();
        var heard = new List<float>();
        UiSlider slider = MakeSlider(ui, heard);

        ui.Touch(new Vector2(pressX, 960), TouchPhase.Began);
        Assert.Equal((pressX - 240f) / 60f, slider.value, 3);
        // The finger leaves the slider's height (920 to 1000 px) here, and the value must still
        // follow its x: once pressed, the slider keeps the drag wherever it goes.
        ui.Touch(new Vector2((pressX + releaseX) * 0.5f, 1100), TouchPhase.Moved);
        ui.Touch(new Vector2(releaseX, 1300), TouchPhase.Moved);
        ui.Touch(new Vector2(releaseX, 1300), TouchPhase.Ended);
        ui.Test.Touches.Release();
        ui.Test.Step();

        Assert.Equal(expected, slider.value, 3);
        Assert.Equal(expected, heard[^1], 3);
        // The handle sits at the value.
        Assert.Equal(240f + expected * 60f, UiScene.CentreOf(slider.handleRect!).X, 1);
    }

    [Fact]
    public void WholeNumbersRoundAndTheKeysStepTheFocusedSlider()
    {
        using var ui = new UiScene();
        var heard = new List<float>();
        UiSlider slider = MakeSlider(ui, heard, wholeNumbers: true);
        // (430 − 240) / 60 is about 3.17, which rounds to 3.
        ui.Tap(new Vector2(430, 960));
        Assert.Equal(3f, slider.value);

        // Next gives the slider the keyboard's focus, so that the arrow keys reach it and step it
        // by 1.
        ui.Press(InputKey.Next);
        ui.Press(InputKey.Right);
        ui.Press(InputKey.Right);
        ui.Press(InputKey.Left);
        // Set from code, 99 is held at the maximum and the listener hears 10. The silent set after
        // it changes the value to 4 but adds nothing to the list.
        slider.value = 99f;
        slider.SetValueWithoutNotify(4f);

        Assert.Equal(new[] { 3f, 4f, 5f, 4f, 10f }, heard);
        Assert.Equal(4f, slider.value);
    }

    [Fact]
    public void DraggingASliderInsideAScrollViewMovesTheSliderNotTheList()
    {
        using var ui = new UiScene();
        UiRect view = ui.Rect("Scroll", Vector2.Zero, new Vector2(600, 400));
        view.SceneObject.AddComponent<UiImage>();
        UiScrollView scroll = view.SceneObject.AddComponent<UiScrollView>();
        // The content is 1200 wide in a 600 view, so with horizontal scrolling on, the list could
        // take this sideways drag. Without that room the position check would prove nothing.
        scroll.horizontal = true;
        UiRect content = ui.Rect("Content", Vector2.Zero, new Vector2(1200, 400), view.Node);
        scroll.content = content;
        var heard = new List<float>();
        UiSlider slider = MakeSlider(ui, heard, parent: content.Node);
        Vector2 before = content.AnchoredPosition;

        ui.Touch(new Vector2(540, 960), TouchPhase.Began);
        ui.Touch(new Vector2(700, 960), TouchPhase.Moved);
        ui.Touch(new Vector2(700, 960), TouchPhase.Ended);

        Assert.Equal(before, content.AnchoredPosition);
        // The press at the middle already sets 5, so a value above 5 shows that the move to 700
        // reached the slider too.
        Assert.True(slider.value > 5f);
    }

    /// <summary>A 600×400 view with ten 100-unit rows from its top, as in the scroll tests.</summary>
    private static UiRect MakeList(UiScene ui)
    {
        UiRect view = ui.Rect("Scroll", Vector2.Zero, new Vector2(600, 400));
        view.SceneObject.AddComponent<UiImage>();
        UiScrollView scroll = view.SceneObject.AddComponent<UiScrollView>();
        // One wheel notch scrolls 100 units, the height of one row.
        scroll.scrollSensitivity = 100f;
        UiRect content = ui.Rect("Content", Vector2.Zero, new Vector2(600, 0), view.Node);
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1);
        content.SceneObject.AddComponent<UiVerticalLayoutGroup>().fitContent = true;
        scroll.content = content;
        for (int i = 0; i < 10; i++)
        {
            ui.Button("Row" + i, Vector2.Zero, new Vector2(600, 100), content.Node);
        }
        ui.Test.Step();
        return content;
    }

    /// <summary>
    /// Negative notches scroll towards the end: −2 gives 200, and a following +1 takes it back to
    /// 100. −9 asks for 900 and stops at 1000 − 400 = 600, while +3 at the start stays at 0. A
    /// pointer at x 100 is left of the view's edge at 240, so the list ignores the wheel.
    /// </summary>
    [Theory]
    [InlineData(540f, new[] { -2f }, 200f)]
    [InlineData(540f, new[] { -2f, 1f }, 100f)]
    [InlineData(540f, new[] { -9f }, 600f)]
    [InlineData(540f, new[] { 3f }, 0f)]
    [InlineData(100f, new[] { -2f }, 0f)]
    public void TheWheelOverAListScrollsItByNotchesWithinItsEnds(float pointerX, float[] notches, float expected)
    {
        using var ui = new UiScene();
        UiRect content = MakeList(ui);
        ui.Test.Touches.Hover(ui.ToTouch(new Vector2(pointerX, 960)));
        foreach (float n in notches)
        {
            ui.Test.Touches.Scroll(new Vector2(0, n));
            ui.Test.Step();
        }
        Assert.Equal(expected, content.AnchoredPosition.Y, 2);
    }
}
