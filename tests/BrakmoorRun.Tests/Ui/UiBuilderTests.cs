/*
 * Checks the widgets made by UiBuilder once they run in a world: centring a carousel card, clicks
 * and toggles, and the click sound. Each test sets the screen to 1080 by 1920, builds a canvas
 * tree, adds its root to the world and then steps. The tree belongs to no world until that add, so
 * input and layout checks come after it. Touches and keys are queued on the test world and take
 * effect at the next step.
 */
using System.Numerics;
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Ui;

public class UiBuilderTests
{
    /// <summary>
    /// Cards 0 and 5 sit at the two ends, and the expected centre is the same for them as for a
    /// card in the middle.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void SnappingTheCarouselToACardCentresIt(int cardIndex)
    {
        using var test = new TestWorld();
        test.World.Input.SetScreenSize(1080, 1920);
        Canvas canvas = UiBuilder.Canvas();
        UiScrollView carousel = UiBuilder.Carousel(canvas.Node, "Carousel", 0, 0, 1000, 600);
        // One leading child before the cards, as a carousel's content holds.
        UiBuilder.Element(carousel.content!.Node, "Lead", 0, 0, 60, 500);
        for (int i = 0; i < 6; i++)
        {
            UiBuilder.Panel(carousel.content.Node, "Card" + i, 0, 0, 300, 500);
        }
        test.World.Add(canvas.SceneObject);
        test.Step();
        // Child 0 is the leading element, so card n is child n + 1.
        UiRect target = carousel.content.Node.GetChild(cardIndex + 1).SceneObject.GetComponent<UiRect>()!;

        // The snap a screen performs: lay out now, convert both points into the scroll view's space.
        test.World.Ui.ForceLayout();
        Vector3 content = carousel.Node.InverseTransformPoint(carousel.content.Node.Position);
        Vector3 card = carousel.Node.InverseTransformPoint(target.Node.Position);
        // To bring the card to the view's centre, the content has to be offset by the opposite of
        // the card's distance from it. With a card 500 to the right of the content's point, the
        // content goes to −500. Scrolling shifts both points alike, so the difference holds
        // wherever the carousel stood before.
        carousel.content.AnchoredPosition = new Vector2(content.X - card.X, content.Y - card.Y);
        test.Step();

        Assert.Equal(540f, target.PixelRect.Center.X, 2);
        Assert.Equal(960f, target.PixelRect.Center.Y, 2);
    }

    [Fact]
    public void WidgetsAreDetachedUntilAddedAndWorkOnceLive()
    {
        using var test = new TestWorld();
        test.World.Input.SetScreenSize(1080, 1920);
        Canvas canvas = UiBuilder.Canvas();
        int clicks = 0;
        UiButton button = UiBuilder.Button(canvas.Node, "Play", "Play", 0, 0, onClick: () => clicks++);
        UiToggle toggle = UiBuilder.Toggle(canvas.Node, "Sound", "Sound", 0, -300, isOn: true);
        Assert.Null(button.SceneObject.World);

        test.World.Add(canvas.SceneObject);
        test.Step();
        // Press and release go into separate steps, so the button sees a full press before the
        // click.
        test.Touches.Touch(new Vector2(540, 960), TouchPhase.Began);
        test.Step();
        test.Touches.Touch(new Vector2(540, 960), TouchPhase.Ended);
        test.Step();

        Assert.Equal(1, clicks);
        // The toggle lies 300 units below the tapped button and must keep its initial state.
        Assert.True(toggle.isOn);
        Assert.Equal("Play", button.GetComponentInChildren<TextLabel>()!.text);
        // The checkmark is looked up by path, so renaming either node inside the built toggle
        // breaks this check.
        Assert.NotNull(toggle.Node.FindPath("Box/Checkmark"));
    }

    [Fact]
    public void EveryBuiltButtonClicksAudiblyEvenWhenItsClickHidesItsScreen()
    {
        using var test = new TestWorld();
        test.World.Input.SetScreenSize(1080, 1920);
        var played = new List<AudioClip>();
        // Records each clip as it starts, which counts the sounds without listening to any output.
        test.World.Audio.ClipStarted += (_, clip) => played.Add(clip);
        Canvas canvas = UiBuilder.Canvas();
        SceneObject screen = canvas.SceneObject;
        // This click switches off the very screen that holds the button and its sound source, the
        // case where the sound could be cut short.
        UiButton next = UiBuilder.Button(canvas.Node, "Next", "Next", 0, 0, onClick: () => screen.SetActive(false));
        UiBuilder.IconButton(canvas.Node, "Help", "?", 0, -400);
        test.World.Add(screen);
        test.Step();

        // Two Next presses move the focus past the first button to Help, so Submit clicks Help.
        // Had it clicked the first button, the screen would be hidden and the touch below would
        // make no second sound.
        test.Touches.Press(InputKey.Next, InputKey.Next);
        test.Step();
        test.Touches.Press(InputKey.Submit);
        test.Step();
        test.Touches.Touch(new Vector2(540, 960), TouchPhase.Began);
        test.Step();
        test.Touches.Touch(new Vector2(540, 960), TouchPhase.Ended);
        test.Step();

        Assert.Equal(new[] { ClipNames.ButtonClick, ClipNames.ButtonClick }, played.Select(c => c.Name));
        Assert.False(screen.ActiveSelf);
        // The click goes on after its screen is hidden, on the effects bus.
        AudioSource source = next.GetComponent<AudioSource>()!;
        // The source sits on the button itself, under the hidden screen, and must still be
        // playing.
        Assert.True(source.IsPlaying);
        Assert.Same(test.World.Audio.Mixer.Effects, source.outputAudioMixerGroup);
        Assert.Empty(test.Logs.Messages(LogLevel.Warning));
    }
}
