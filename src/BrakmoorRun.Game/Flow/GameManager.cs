using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Flow;

/// <summary>
/// Owns the scene's game states: registers them by name on activation, enters the first one, ticks
/// the top state each frame and moves between states by name.
/// </summary>
public sealed class GameManager : Component
{
    private static GameManager? s_Instance;

    public AState[] states = Array.Empty<AState>();
    public string currentStateName = "";

    private readonly List<AState> m_stateStack = new();
    private readonly Dictionary<string, AState> m_stateDict = new();
    private AState? _currentState;
    private string? m_ReportedState;

    public static GameManager? Instance => s_Instance;

    /// <summary>Raised as a state is about to be entered (pushed or switched to), in the order of entry.</summary>
    public event Action<AState>? StateEntered;

    /// <summary>The top of the stack, or none when it is empty.</summary>
    public AState? TopState => m_stateStack.Count > 0 ? m_stateStack[^1] : null;

    /// <summary>The stack, bottom first (tests and the report read it).</summary>
    public IReadOnlyList<AState> StateStack => m_stateStack;

    public AState? GetCurrentState() => _currentState;

    protected override void OnActivate()
    {
        PlayerData.Create();
        s_Instance = this;
        m_stateDict.Clear();
        if (states.Length == 0)
        {
            return;
        }
        foreach (AState state in states)
        {
            state.manager = this;
            string name = state.GetName();
            if (!m_stateDict.TryAdd(name, state))
            {
                // A configuration error: nothing after it is registered and no state is entered.
                Log.Error("Two game states are named " + name + "; registration stopped");
                return;
            }
        }
        m_stateStack.Clear();
        PushState(states[0].GetName());
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this)
        {
            s_Instance = null;
        }
    }

    protected override void OnUpdate()
    {
        if (m_stateStack.Count > 0)
        {
            m_stateStack[^1].Tick();
        }
        ReportState();
    }

    // The session report names the current state; written only when it changes.
    private void ReportState()
    {
        string name = currentStateName.Length > 0 ? currentStateName : TopState?.GetName() ?? "";
        if (!ReferenceEquals(name, m_ReportedState))
        {
            m_ReportedState = name;
            World.Report.Set("state", name);
        }
    }

    public void PushState(string name)
    {
        if (!m_stateDict.TryGetValue(name, out AState? state))
        {
            Log.Error("Can't find state named " + name);
            return;
        }
        AState? from = null;
        if (m_stateStack.Count > 0)
        {
            m_stateStack[^1].Exit(state);
            from = m_stateStack[^1];
        }
        Log.Info("State \"{0}\" entered", name);
        StateEntered?.Invoke(state);
        state.Enter(from);
        m_stateStack.Add(state);
    }

    public void SwitchState(string newstate)
    {
        if (!m_stateDict.TryGetValue(newstate, out AState? state))
        {
            Log.Error("Can't find state named " + newstate);
            return;
        }
        currentStateName = newstate;
        _currentState = state;
        // The stack holds one entry in practice; a switch from an empty stack has no predecessor.
        if (m_stateStack.Count > 0)
        {
            m_stateStack[^1].Exit(state);
        }
        AState? from = m_stateStack.Count > 0 ? m_stateStack[^1] : null;
        Log.Info("State \"{0}\" entered", newstate);
        StateEntered?.Invoke(state);
        state.Enter(from);
        if (m_stateStack.Count > 0)
        {
            m_stateStack.RemoveAt(m_stateStack.Count - 1);
        }
        m_stateStack.Add(state);
        // The screen just entered shows the current language.
        GUITranslator.Instance?.UpdateLocalisedObjects();
    }
}
