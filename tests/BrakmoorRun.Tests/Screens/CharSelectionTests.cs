/*
 * Drives two character selection screens through the real main scene: a plain one that demands a
 * new pick on each visit, and a travel carousel that remembers its last pick. EnterPlain and
 * EnterTravel reach them by way of the level selection, so calling either again is a genuine
 * second visit. The tests then click, press keys or feed touches, and read back the chosen index,
 * the model poses, the runner's model and the strip position. Poses clear with a delay, so time
 * must be stepped before a cleared pose can be seen.
 */
using System.Numerics;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Screens;

/// <summary>The plain selection of three and the travel carousel of five, in the real main scene on a 1920-pixel-high screen.</summary>
public sealed class CharSelectionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own scene
    /// and Dispose tears it down.
    /// </summary>
    private readonly MainSceneFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    /// <summary>
    /// Searches inactive children too, so the pose can be read from a hidden model. A missing model
    /// or animator throws instead of counting as not chosen.
    /// </summary>
    private static bool Chosen(SceneNode? model) => model!.SceneObject.GetComponentInChildren<Animator>(includeInactive: true)!.GetBool(ChosenPose.Chosen);

    private CharState EnterPlain()
    {
        m_F.Manager.SwitchState(LevelSelectionState.StateName);
        m_F.State<LevelSelectionState>().StartGame("Default");
        m_F.T.Step();
        return m_F.State<CharState>();
    }

    /// <summary>
    /// Differs from EnterPlain in the stage name, which selects the carousel, and in stepping 0.2
    /// seconds instead of a single frame.
    /// </summary>
    private CharTravelState EnterTravel()
    {
        m_F.Manager.SwitchState(LevelSelectionState.StateName);
        m_F.State<LevelSelectionState>().StartGame(LevelSelectionState.TravelStage);
        m_F.T.StepSeconds(0.2f);
        return m_F.State<CharTravelState>();
    }

    [Fact]
    public void The_plain_start_waits_for_a_pick_on_every_visit()
    {
        CharState chars = EnterPlain();
        Assert.False(chars.playButton!.interactable);
        Assert.False(chars.chosenMark!.SceneObject.ActiveInHierarchy);
        chars.buttonOnChars[1]!.Click();
        Assert.True(chars.playButton.interactable);
        Assert.Equal(1, chars.charChosen);
        // The pick shows on its card, whatever has the focus.
        Assert.Same(chars.charButtons[1]!.Node, chars.chosenMark.Node.Parent);
        Assert.True(chars.chosenMark.SceneObject.ActiveInHierarchy);

        // Leaves without starting a run, so the second visit shows that the earlier pick has been
        // dropped.
        m_F.Manager.SwitchState(LevelSelectionState.StateName);
        chars = EnterPlain();
        Assert.False(chars.playButton!.interactable);
        Assert.False(chars.chosenMark!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_new_plain_pick_clears_the_previous_picks_pose_after_a_moment()
    {
        CharState chars = EnterPlain();
        chars.charButtons[0]!.Click();
        // Waits out the delayed clearing caused by the first click. Otherwise it could remove the
        // pose that the second click sets.
        m_F.T.StepSeconds(0.4f);
        // The first pick also cleared the (unposed) model named by the start value, character 0 itself.
        chars.charButtons[0]!.Click();
        Assert.True(Chosen(chars.characters[0]));

        chars.charButtons[1]!.Click();
        Assert.True(Chosen(chars.characters[1]));
        // Both models are posed at this moment, because the old pose is cleared by a timer and not
        // by the click. The 0.35 seconds below are enough for it to run out.
        Assert.True(Chosen(chars.characters[0]));
        m_F.T.StepSeconds(0.35f);

        Assert.False(Chosen(chars.characters[0]));
        Assert.True(Chosen(chars.characters[1]));
        Assert.Same(chars.charactersGameplay[1]!.SceneObject.GetComponent<Character>(), chars.controller!.character);
        // The gameplay models are separate from the posed ones on the screen, and picking one must
        // hide the others.
        Assert.Equal(1, chars.charactersGameplay.Count(m => m!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_travel_screen_reselects_the_last_pick_and_looks_at_it()
    {
        CharTravelState travel = EnterTravel();
        Assert.Equal(0, travel.charChosen);
        Assert.True(travel.playButton!.interactable);
        // Two steps from character 0 make 2 the last pick, a value that a reset to the default
        // could not produce.
        travel.SwitchRight();
        travel.SwitchRight();
        m_F.Manager.SwitchState(LevelSelectionState.StateName);

        travel = EnterTravel();

        Assert.Equal(2, travel.charChosen);
        Assert.Same(travel.characters[2], Director.instance!.camCharTravel!.lookAt);
        Assert.True(travel.charactersGameplay[2]!.SceneObject.ActiveSelf);
        AssertCentred(travel, 2);
    }

    [Theory]
    [InlineData(0, false, 4)]
    [InlineData(4, true, 0)]
    [InlineData(2, true, 3)]
    [InlineData(2, false, 1)]
    public void The_carousel_wraps_at_both_ends_and_snaps_to_the_card(int from, bool right, int expected)
    {
        CharTravelState travel = EnterTravel();
        // Assigning the index skips the clicks that would lead there. The button then steps from
        // this value and wraps within five: right from 4 gives 0, left from 0 gives 4.
        travel.charChosen = from;
        if (right)
        {
            travel.rightButton!.Click();
        }
        else
        {
            travel.leftButton!.Click();
        }

        Assert.Equal(expected, travel.charChosen);
        // No frame passes between the click and this check, so the strip has to jump to the card
        // and cannot slide there over time.
        AssertCentred(travel, expected);
    }

    [Fact]
    public void The_travel_pick_clears_its_own_pose_after_a_moment()
    {
        CharTravelState travel = EnterTravel();
        travel.SwitchRight();
        // Here the model just picked loses its own pose after the delay, whereas the plain screen
        // clears the pose of the pick before it.
        Assert.True(Chosen(travel.characters[1]));
        m_F.T.StepSeconds(0.35f);
        Assert.False(Chosen(travel.characters[1]));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    public void The_arrow_keys_turn_the_carousel_at_every_window_shape(int width, int height)
    {
        // The size is set before the screen is entered, so the carousel opens at that window
        // shape.
        m_F.T.World.Input.SetScreenSize(width, height);
        CharTravelState travel = EnterTravel();
        Assert.Equal(0, travel.charChosen);
        m_F.T.Touches.Press(InputKey.Right);
        m_F.T.Step(5);
        Assert.Equal(1, travel.charChosen);
        // The first press goes from 1 back to 0 and the second wraps from 0 to 4, so both
        // directions and the wrap are covered.
        m_F.T.Touches.Press(InputKey.Left);
        m_F.T.Step(5);
        m_F.T.Touches.Press(InputKey.Left);
        m_F.T.Step(5);
        Assert.Equal(4, travel.charChosen);
    }

    /// <summary>
    /// A drag must be longer than 288 pixels to count: 289 turns the carousel and 288 is still a
    /// tap. The larger axis decides the direction, and a tie such as (300, 300) goes to the
    /// vertical. A positive dx moves to the next character, a negative one to the previous, so -300
    /// wraps from 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(300, 0, 1, "")]
    [InlineData(-300, 0, 4, "")]
    [InlineData(280, 0, 0, "Tap")]
    [InlineData(100, 300, 0, "Up Swipe")]
    [InlineData(0, -300, 0, "Down Swipe")]
    [InlineData(300, 300, 0, "Up Swipe")]
    [InlineData(289, 0, 1, "")]
    [InlineData(288, 0, 0, "Tap")]
    public void A_swipe_browses_only_past_the_threshold_and_sideways(float dx, float dy, int expected, string logged)
    {
        CharTravelState travel = EnterTravel();
        // Pins the threshold that the rows are built around. If it changes, the 288 and 289 rows
        // no longer sit on the boundary.
        Assert.Equal(288f, travel.dragDistance);
        m_F.T.Logs.Clear();
        var start = new Vector2(540, 900);

        m_F.T.Touches.Touch(start, TouchPhase.Began);
        m_F.T.Step();
        // The halfway point splits the drag in two. For the 289 row each part is only 144.5
        // pixels, so the swipe counts only if it is measured from where the touch began.
        m_F.T.Touches.Touch(start + new Vector2(dx, dy) * 0.5f, TouchPhase.Moved);
        m_F.T.Step();
        m_F.T.Touches.Touch(start + new Vector2(dx, dy), TouchPhase.Ended);
        m_F.T.Step();
        m_F.T.Touches.Release();

        Assert.Equal(expected, travel.charChosen);
        string[] notes = { "Tap", "Up Swipe", "Down Swipe" };
        // Keeps just the three gesture notes, so unrelated messages do not matter. A sideways
        // swipe must log none of them, and a tap or vertical swipe exactly one.
        Assert.Equal(logged == "" ? Array.Empty<string>() : new[] { logged }, m_F.T.Logs.Messages(LogLevel.Information).Where(notes.Contains).ToArray());
    }

    [Fact]
    public void The_release_of_the_press_that_opened_the_carousel_is_no_swipe()
    {
        m_F.Manager.SwitchState(LevelSelectionState.StateName);
        m_F.T.Touches.Touch(new Vector2(900, 700), TouchPhase.Began);
        m_F.T.Step();
        m_F.State<LevelSelectionState>().StartGame(LevelSelectionState.TravelStage);
        // The release is at the point of the press, so the finger has not moved. Measured from a
        // start of (0, 0) it would be 900 pixels sideways, well past the threshold, and would turn
        // the carousel.
        m_F.T.Touches.Touch(new Vector2(900, 700), TouchPhase.Ended);
        m_F.T.Step();
        m_F.T.Touches.Release();
        Assert.Equal(0, m_F.State<CharTravelState>().charChosen);
    }

    [Fact]
    public void Two_fingers_on_the_screen_make_no_swipe()
    {
        CharTravelState travel = EnterTravel();
        m_F.T.Touches.SetTouches(new Touch(0, new Vector2(100, 900), Vector2.Zero, TouchPhase.Began), new Touch(1, new Vector2(900, 900), Vector2.Zero, TouchPhase.Began));
        m_F.T.Step();
        // Finger 0 travels 600 pixels sideways, which alone would be a swipe. The second finger
        // resting on the screen is what must rule it out.
        m_F.T.Touches.SetTouches(new Touch(0, new Vector2(700, 900), Vector2.Zero, TouchPhase.Ended), new Touch(1, new Vector2(900, 900), Vector2.Zero, TouchPhase.Stationary));
        m_F.T.Step();
        m_F.T.Touches.Release();
        Assert.Equal(0, travel.charChosen);
    }

    [Fact]
    public void Setting_off_asks_for_the_travel_run_and_logs_clearly_while_it_is_missing()
    {
        CharTravelState travel = EnterTravel();
        travel.StartGame();
        // Either outcome is accepted, depending on whether the manager holds the travel run state.
        // Without it the switch logs an error and the carousel stays on top.
        if (!m_F.Manager.states.Any(s => s.GetName() == CharTravelState.TravelRunState))
        {
            Assert.Contains(m_F.T.Logs.Lines, l => l.Level == LogLevel.Error && l.Message == "Can't find state named " + CharTravelState.TravelRunState);
            Assert.Equal(CharTravelState.StateName, m_F.Top);
        }
        else
        {
            Assert.Equal(CharTravelState.TravelRunState, m_F.Top);
        }
    }

    /// <summary>Whichever selection came last, the runner wears one model, the one picked there.</summary>
    [Fact]
    public void The_runner_wears_only_the_model_picked_last_whichever_screen_picked_it()
    {
        CharacterInputController runner = TrackManagerRunner();
        void AssertWears(Character picked)
        {
            var models = new List<Character>();
            runner.SceneObject.GetComponentsInChildren(models);
            // Comparing the whole list fails both when the wrong model is found and when a second
            // one is left on the runner.
            Assert.Equal(new[] { picked }, models);
            Assert.Same(picked, runner.character);
        }

        CharTravelState travel = EnterTravel();
        travel.SwitchChar(3);
        AssertWears(travel.charactersGameplay[3]!.SceneObject.GetComponent<Character>()!);

        CharState chars = EnterPlain();
        chars.charButtons[2]!.Click();
        AssertWears(chars.charactersGameplay[2]!.SceneObject.GetComponent<Character>()!);

        // Nothing is picked on this visit. Entering the carousel must by itself put its remembered
        // character 3 back on the runner in place of the plain pick.
        travel = EnterTravel();
        AssertWears(travel.charactersGameplay[3]!.SceneObject.GetComponent<Character>()!);
    }

    private CharacterInputController TrackManagerRunner() => Game.Track.TrackManager.Instance!.characterController!;

    // The card of character i (strip child i + 1) sits in the middle of the strip.
    private static void AssertCentred(CharTravelState travel, int index)
    {
        UiScrollView strip = travel.SceneObject.GetComponentInChildren<UiScrollView>()!;
        // Card rectangles come from the layout pass, so it is forced here to keep the check from
        // reading positions from before the last move.
        travel.World.Ui.ForceLayout();
        UiRect card = strip.content!.Node.GetChild(index + 1).SceneObject.GetComponent<UiRect>()!;
        float middle = strip.GetComponent<UiRect>()!.PixelRect.Center.X;
        Assert.Equal(middle, card.PixelRect.Center.X, 0.5f);
    }
}
