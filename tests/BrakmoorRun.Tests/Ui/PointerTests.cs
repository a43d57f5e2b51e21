/*
 * Feeds touches and hovers to a UiScene and checks which button is clicked, who owns the pointer
 * and how the button is tinted. A press is played as separate Touch calls, each taking one frame,
 * from Began through Moved to Ended or Canceled. The two shared positions are window pixels, one
 * on the centre of the test button and one far above it. Listeners count clicks, and
 * CaptureRecorder notes capture as a game component would see it during its update.
 */
using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Ui;

public class PointerTests
{
    // On a 1080×1920 window the canvas is at scale 1 and its centre is pixel (540, 960).
    private static readonly Vector2 s_OnButton = new(540, 960);
    /// <summary>
    /// The button covers y 900 to 1020, so 200 is well clear of it.
    /// </summary>
    private static readonly Vector2 s_OffButton = new(540, 200);

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(false, false, 0)]
    public void AClickNeedsAPressThatBeginsAndEndsOnTheButton(bool beginOn, bool endOn, int clicks)
    {
        using var ui = new UiScene();
        UiButton button = ui.Button("Button", Vector2.Zero, new Vector2(300, 120));
        int count = 0;
        button.AddListener(() => count++);

        ui.Touch(beginOn ? s_OnButton : s_OffButton, TouchPhase.Began);
        // The move goes to the opposite place from the end. In the first case the press therefore
        // leaves the button and comes back, which still counts; in the last it only passes over
        // the button, which does not.
        ui.Touch(endOn ? s_OffButton : s_OnButton, TouchPhase.Moved);
        ui.Touch(endOn ? s_OnButton : s_OffButton, TouchPhase.Ended);

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void ANonInteractableOrHiddenButtonTakesNoClickAndTheOneBeneathDoesNotEither()
    {
        using var ui = new UiScene();
        UiButton below = ui.Button("Below", Vector2.Zero, new Vector2(300, 120));
        // Same place and size, but created later, so it lies on top and takes the first tap.
        UiButton above = ui.Button("Above", Vector2.Zero, new Vector2(300, 120));
        int belowClicks = 0;
        int aboveClicks = 0;
        below.AddListener(() => belowClicks++);
        above.AddListener(() => aboveClicks++);

        ui.Tap(s_OnButton);
        Assert.Equal((0, 1), (belowClicks, aboveClicks));

        above.interactable = false;
        ui.Tap(s_OnButton);
        // The disabled button's image still covers the one below.
        Assert.Equal((0, 1), (belowClicks, aboveClicks));
        Assert.False(ui.World.Input.PointerCaptured);

        // Unlike a disabled button, a hidden one no longer covers anything, so the tap reaches the
        // one below. The upper count stays at one from the first tap.
        above.SceneObject.SetActive(false);
        ui.Tap(s_OnButton);
        Assert.Equal((1, 1), (belowClicks, aboveClicks));
    }

    [Fact]
    public void APressOnAButtonIsCapturedFromItsFirstFrameToItsLast()
    {
        using var ui = new UiScene();
        ui.Button("Button", Vector2.Zero, new Vector2(300, 120));
        var seen = new List<bool>();
        // A game component reading the touch as a swipe detector would, in the frame's per-frame work.
        ui.World.CreateObject("Reader").AddComponent<CaptureRecorder>().seen = seen;

        ui.Touch(s_OnButton, TouchPhase.Began);
        ui.Touch(s_OffButton, TouchPhase.Moved);
        ui.Touch(s_OffButton, TouchPhase.Ended);
        // Ends the first touch completely. The recorder skips the frame without a touch, so this
        // step adds no entry.
        ui.Test.Touches.Release();
        ui.Test.Step();
        ui.Touch(s_OffButton, TouchPhase.Began);
        ui.Touch(s_OffButton, TouchPhase.Ended);

        // Three frames of the press that began on the button, captured even after sliding off it,
        // then two of a touch that began elsewhere.
        Assert.Equal(new[] { true, true, true, false, false }, seen);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("hide")]
    [InlineData("vanish")]
    public void APressThatIsCancelledOrLosesItsButtonClicksNothing(string how)
    {
        using var ui = new UiScene();
        UiButton button = ui.Button("Button", Vector2.Zero, new Vector2(300, 120));
        int clicks = 0;
        button.AddListener(() => clicks++);

        ui.Touch(s_OnButton, TouchPhase.Began);
        switch (how)
        {
            case "cancel":
                ui.Touch(s_OnButton, TouchPhase.Canceled);
                break;
            case "hide":
                // Hidden while held, then shown again after the touch has ended on its place:
                // coming back must not revive the press.
                button.SceneObject.SetActive(false);
                ui.Touch(s_OnButton, TouchPhase.Ended);
                button.SceneObject.SetActive(true);
                break;
            default:
                // The device stops reporting the touch without an end.
                ui.Test.Touches.Release();
                ui.Test.Step();
                break;
        }
        // Brings all three cases to the same state, with no touch left, before checking that no
        // click, capture or pressed element remains.
        ui.Test.Touches.Release();
        ui.Test.Step();

        Assert.Equal(0, clicks);
        Assert.False(ui.World.Input.PointerCaptured);
        Assert.Null(ui.World.Ui.PressedElement);
    }

    [Fact]
    public void StateTintsTheButtonImage()
    {
        using var ui = new UiScene();
        UiButton button = ui.Button("Button", Vector2.Zero, new Vector2(300, 120));
        button.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.highlightedColor = new Color(0.9f, 0.9f, 0.9f);
        button.disabledColor = new Color(1, 1, 1, 0.25f);
        // The state colours multiply the image's own colour. On pure red, a highlight of 0.9 gives
        // (0.9, 0, 0), and the disabled alpha of 0.25 carries over.
        button.GetComponent<UiImage>()!.color = new Color(1, 0, 0);
        // Reads the draw list anew at each call and fails unless it holds exactly one command.
        Color Drawn() => Assert.Single(ui.DrawList).color;

        ui.Test.Step();
        Assert.Equal(new Color(1, 0, 0), Drawn());
        ui.Test.Touches.Hover(ui.ToTouch(s_OnButton));
        ui.Test.Step();
        Assert.Equal(new Color(0.9f, 0, 0), Drawn());
        // The hover is taken away first, so the colour after sliding off is the plain one and not
        // the highlight.
        ui.Test.Touches.Hover(null);
        ui.Touch(s_OnButton, TouchPhase.Began);
        Assert.Equal(new Color(0.5f, 0, 0), Drawn());
        // Sliding off shows it released, though the press is still held.
        ui.Touch(s_OffButton, TouchPhase.Moved);
        Assert.Equal(new Color(1, 0, 0), Drawn());
        ui.Touch(s_OffButton, TouchPhase.Ended);
        button.interactable = false;
        ui.Test.Step();
        Assert.Equal(new Color(1, 0, 0, 0.25f), Drawn());
    }

    [Fact]
    public void AFailingListenerIsReportedAndTheOthersStillRun()
    {
        using var ui = new UiScene();
        UiButton button = ui.Button("Button", Vector2.Zero, new Vector2(300, 120));
        int ran = 0;
        // Registered first, so the second listener can only run if the exception does not break
        // off the calls.
        button.AddListener(() => throw new InvalidOperationException("boom"));
        button.AddListener(() => ran++);
        // The counter is static and may already hold exceptions from elsewhere, so only the
        // increase is compared.
        int before = World.ExceptionCount;

        ui.Tap(s_OnButton);

        Assert.Equal(1, ran);
        Assert.Equal(before + 1, World.ExceptionCount);
    }

    /// <summary>
    /// Stores PointerCaptured once for each frame that has a touch, so the list's length equals the
    /// number of touched frames.
    /// </summary>
    private sealed class CaptureRecorder : Component
    {
        public List<bool> seen = new();

        protected override void OnUpdate()
        {
            if (World.Input.TouchCount > 0)
            {
                seen.Add(World.Input.PointerCaptured);
            }
        }
    }
}
