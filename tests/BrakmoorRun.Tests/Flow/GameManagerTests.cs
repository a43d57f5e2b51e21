/*
 * Pins down how GameManager moves between states, including the odd cases of nested switches,
 * duplicate names and reactivation. Build assembles a manager with one ProbeState per name and
 * adds it to a test world, which already enters the first state. The probes write each enter and
 * exit to one shared journal, so a test usually clears it after Build and then compares the exact
 * order of calls. Two facts are checked apart from each other: the state stack, seen through
 * TopState and StateStack, and the current name, which GetCurrentState follows. The last tests
 * cover what hangs on the states: translated labels and music tasks.
 */
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Audio;
using BrakmoorRun.Tests.Harness;
using BrakmoorRun.Tests.Localisation;
using LocalisationAndTranslation;

namespace BrakmoorRun.Tests.Flow;

/// <summary>A state that records what the manager does to it and may switch onward when entered.</summary>
internal sealed class ProbeState : AState
{
    public string stateName = "";
    /// <summary>
    /// Name of a state to switch to from inside Enter, used once; null means the probe stays
    /// passive.
    /// </summary>
    public string? switchOnEnter;
    public List<string>? journal;
    public int ticks;

    public override void Enter(AState? from)
    {
        journal?.Add("enter " + stateName + " from " + (from is ProbeState p ? p.stateName : "none"));
        if (switchOnEnter != null)
        {
            // The field is cleared before the switch, because the switch may enter this same probe
            // again and would otherwise recurse without end.
            string target = switchOnEnter;
            switchOnEnter = null;
            manager!.SwitchState(target);
        }
    }

    /// <summary>
    /// With a journal set, the next state must be a ProbeState too, or the cast throws.
    /// </summary>
    public override void Exit(AState to) => journal?.Add("exit " + stateName + " to " + ((ProbeState)to).stateName);

    public override void Tick() => ticks++;

    public override string GetName() => stateName;
}

public sealed class GameManagerTests : IDisposable
{
    private readonly TestWorld m_T = new();
    private readonly List<string> m_Journal = new();

    /// <summary>
    /// Field initialisers run before this body, so the test world exists when the PlayerData
    /// singleton is reset. The reset keeps settings from an earlier test out of this one.
    /// </summary>
    public GameManagerTests() => PlayerData.ResetInstance();

    public void Dispose()
    {
        PlayerData.ResetInstance();
        m_T.Dispose();
    }

    /// <summary>
    /// Returns a manager that is already active: with at least one state and no duplicate names,
    /// the journal holds "enter &lt;first&gt; from none" on return. Names may repeat or be absent,
    /// which the registration tests rely on.
    /// </summary>
    private GameManager Build(params string[] names)
    {
        var root = new SceneObject("Main");
        var manager = root.AddComponent<GameManager>();
        var states = new List<AState>();
        foreach (string name in names)
        {
            var obj = new SceneObject(name + "Panel");
            obj.Node.SetParent(root.Node);
            var s = obj.AddComponent<ProbeState>();
            s.stateName = name;
            s.journal = m_Journal;
            states.Add(s);
        }
        // The states must be assigned before the root joins the world, since joining activates the
        // manager and it registers and enters its states then. The panels are children of the root
        // and come along with it.
        manager.states = states.ToArray();
        m_T.World.Add(root);
        return manager;
    }

    /// <summary>
    /// Finds the first state of that name in the array, registered or not, and throws if there is
    /// none.
    /// </summary>
    private ProbeState State(GameManager m, string name) => (ProbeState)m.states.First(s => s.GetName() == name);

    [Fact]
    public void ActivationEntersTheFirstStateWithNoPredecessorAndLeavesTheCurrentNameEmpty()
    {
        GameManager m = Build("A", "B");
        Assert.Equal(new[] { "enter A from none" }, m_Journal);
        Assert.Same(m, GameManager.Instance);
        // Activation enters A without setting the name, so the name stays empty and
        // GetCurrentState gives null although A is on top and ticks.
        Assert.Equal("", m.currentStateName);
        Assert.Null(m.GetCurrentState());
        Assert.Same(State(m, "A"), m.TopState);
        m_T.Step(3);
        Assert.Equal(3, State(m, "A").ticks);
        Assert.Equal(0, State(m, "B").ticks);
    }

    [Fact]
    public void SwitchingToTheTopStateExitsAndEntersItAgain()
    {
        GameManager m = Build("A");
        m_Journal.Clear();
        m.SwitchState("A");
        // The top state gets no shortcut: it is exited and entered like any other, with itself as
        // both partner states, and the stack keeps one entry.
        Assert.Equal(new[] { "exit A to A", "enter A from A" }, m_Journal);
        Assert.Single(m.StateStack);
        Assert.Equal("A", m.currentStateName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUnregisteredNameIsLoggedAndChangesNothing(bool push)
    {
        GameManager m = Build("A", "B");
        m.SwitchState("B");
        m_Journal.Clear();
        if (push)
        {
            m.PushState("Nope");
        }
        else
        {
            m.SwitchState("Nope");
        }
        Assert.Contains("Can't find state named Nope", m_T.Logs.Messages(LogLevel.Error));
        Assert.Empty(m_Journal);
        Assert.Equal("B", m.currentStateName);
        Assert.Same(State(m, "B"), m.TopState);
    }

    [Fact]
    public void ANestedSwitchFromEnterFollowsTheWorkedExample()
    {
        GameManager m = Build("A", "B", "C");
        // B asks for C while the outer switch to B is still running. A is then still the top, so A
        // is exited a second time and C is entered from A. The outer call finishes last and leaves
        // B on the stack, while the name stays at the nested call's C. Hence TopState and
        // GetCurrentState disagree afterwards.
        State(m, "B").switchOnEnter = "C";
        m_Journal.Clear();
        m.SwitchState("B");
        Assert.Equal(new[] { "exit A to B", "enter B from A", "exit A to C", "enter C from A" }, m_Journal);
        Assert.Equal(new[] { "B" }, m.StateStack.Select(s => s.GetName()));
        Assert.Equal("C", m.currentStateName);
        Assert.Same(State(m, "C"), m.GetCurrentState());
    }

    [Fact]
    public void PushKeepsTheOldStateBelowAndLeavesTheCurrentNameAlone()
    {
        GameManager m = Build("A", "B");
        m_Journal.Clear();
        m.PushState("B");
        Assert.Equal(new[] { "exit A to B", "enter B from A" }, m_Journal);
        Assert.Equal(new[] { "A", "B" }, m.StateStack.Select(s => s.GetName()));
        Assert.Equal("", m.currentStateName);
        // A switch replaces just the top entry: B goes, the A below it stays, and the same state
        // then sits on the stack twice.
        m.SwitchState("A");
        Assert.Equal(new[] { "A", "A" }, m.StateStack.Select(s => s.GetName()));
    }

    [Fact]
    public void DuplicateNamesStopRegistrationAndEnterNothing()
    {
        GameManager m = Build("A", "B", "A", "C");
        Assert.Empty(m_Journal);
        Assert.Null(m.TopState);
        Assert.Single(m_T.Logs.Messages(LogLevel.Error));
        // C comes after the repeated A, where registration stopped, so looking it up fails like an
        // unknown name.
        m.SwitchState("C");
        Assert.Contains("Can't find state named C", m_T.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void EmptyStatesRegisterNothingAndTickNothing()
    {
        GameManager m = Build();
        m_T.Step(2);
        Assert.Null(m.TopState);
        Assert.Empty(m_T.Logs.Messages(LogLevel.Error));
        // The settings record exists before any state would be entered.
        Assert.True(File.Exists(Path.Combine(m_T.Data.Path, "save.bin")));
    }

    [Fact]
    public void ReactivationEntersTheStartStateAgainWithoutExitingTheOldTop()
    {
        GameManager m = Build("A", "B");
        m.SwitchState("B");
        m_Journal.Clear();
        m.SceneObject.SetActive(false);
        m.SceneObject.SetActive(true);
        // Deactivating B's manager writes no exit, and activating it again starts from a fresh
        // stack. A therefore sees no predecessor, and B is dropped without being told.
        Assert.Equal(new[] { "enter A from none" }, m_Journal);
        Assert.Equal(new[] { "A" }, m.StateStack.Select(s => s.GetName()));
    }
    [Fact]
    public void OnlyASwitchReappliesTheLanguageToTheRegisteredWidgets()
    {
        GameManager m = Build("A", "B");
        var translatorObject = new SceneObject("Translator");
        GUITranslator translator = translatorObject.AddComponent<GUITranslator>();
        translator.languageManager = LocalisationFixtures.Languages();
        translator.localisationManager = new LocalisationManager();
        m_T.World.Add(translatorObject);
        var labelObject = new SceneObject("PlayLabel");
        TextLabel label = labelObject.AddComponent<TextLabel>();
        label.text = "designer text";
        LocalisedText localised = labelObject.AddComponent<LocalisedText>();
        localised.key = "play";
        m_T.World.Add(labelObject);
        // The widget is put on the translator's list by hand, so the text can change only when the
        // manager has the list reapplied: the push leaves the designer's text, the switch looks up
        // "play".
        translator.localisedObjectsInScene.Add(localised);

        m.PushState("B");
        Assert.Equal("designer text", label.text);
        m.SwitchState("A");
        Assert.Equal("Play", label.text);
    }

    [Fact]
    public void MusicTasksWaitForThePlayerAndTheStopFadeOutlivesTheState()
    {
        GameManager m = Build("A");
        ProbeState a = State(m, "A");
        AudioClip theme = AudioFixtures.Constant("theme", 30f);
        // Both requests start while no MusicPlayer exists and must survive three frames of
        // waiting. The first has no clip and must end up adding nothing.
        a.StartTask(a.MusicPlay(null, true, 0.8f, 0f));
        a.StartTask(a.MusicPlay(theme, true, 0.8f, 0f));
        m_T.Step(3);

        MusicPlayer player = AudioFixtures.CreatePlayer(m_T);
        // A playing clip shows up as a child node of the player that carries the clip's name; its
        // absence is taken as silence.
        bool Playing() => player.Node.Children.Any(c => c.Name == "theme");
        Assert.False(Playing());
        m_T.Step();
        // Started in the first frame the player exists; the clipless request added nothing.
        Assert.Equal(new[] { "theme" }, player.Node.Children.Select(c => c.Name));

        a.StartTask(a.MusicStop("theme", 1f));
        // Leaving the state ends its own tasks; the fade belongs to the player.
        a.SceneObject.SetActive(false);
        // No frame runs between StartTask and the deactivation, so the fade must already be in the
        // player's hands by then. If the state still owned it, the theme node would remain after
        // these frames.
        m_T.Step(120);
        Assert.False(Playing());
    }
}
