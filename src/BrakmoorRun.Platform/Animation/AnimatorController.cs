namespace BrakmoorRun.Platform;

/// <summary>
/// Designer data for an <see cref="Animator"/>: parameters, layers of states with their motions,
/// transitions and hooks. One asset is shared by every animator that plays it (clones included), so
/// nothing here changes while it plays; the play state lives in the animator. States and parameters
/// are added while building; the asset is fixed the first time an animator binds to it, after which
/// only hooks may still be attached.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> m_Parameters = new();
    private readonly List<AnimatorControllerLayer> m_Layers = new();
    private readonly Dictionary<int, int> m_ParameterByHash = new();
    private readonly List<string> m_NodeNames = new();
    private readonly object m_FreezeLock = new();
    private bool m_Frozen;

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => m_Parameters;

    public IReadOnlyList<AnimatorControllerLayer> Layers => m_Layers;

    /// <summary>The names of the nodes the motions move ("" is the animator's own node); fixed once frozen.</summary>
    public IReadOnlyList<string> NodeNames => m_NodeNames;

    public bool IsFrozen => m_Frozen;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ThrowIfFrozen();
        int hash = Animator.StringToHash(name);
        if (m_ParameterByHash.ContainsKey(hash))
        {
            throw new InvalidOperationException("Controller \"" + Name + "\" already has a parameter \"" + name + "\" (or one with the same hash).");
        }
        m_ParameterByHash[hash] = m_Parameters.Count;
        m_Parameters.Add(new AnimatorControllerParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        ThrowIfFrozen();
        var layer = new AnimatorControllerLayer(this, name, m_Layers.Count);
        m_Layers.Add(layer);
        return layer;
    }

    public AnimatorControllerParameter? FindParameter(string name) =>
        m_ParameterByHash.TryGetValue(Animator.StringToHash(name), out int i) ? m_Parameters[i] : null;

    public bool HasState(int layerIndex, int stateNameHash) =>
        layerIndex >= 0 && layerIndex < m_Layers.Count && m_Layers[layerIndex].FindState(stateNameHash) != null;

    public AnimatorState? FindState(int layerIndex, string stateName) =>
        layerIndex >= 0 && layerIndex < m_Layers.Count ? m_Layers[layerIndex].FindState(stateName) : null;

    /// <summary>
    /// Attaches a hook to a state by name. Returns false, with an error in the log, when the layer has
    /// no such state.
    /// </summary>
    public bool AddHook(int layerIndex, string stateName, AnimationStateHook hook)
    {
        AnimatorState? state = FindState(layerIndex, stateName);
        if (state == null)
        {
            Log.Error("Controller \"{0}\" has no state \"{1}\" on layer {2} to attach {3} to.", Name, stateName, layerIndex, hook.GetType().Name);
            return false;
        }
        state.AddHook(hook);
        return true;
    }

    internal int IndexOfParameter(int hash) => m_ParameterByHash.TryGetValue(hash, out int i) ? i : -1;

    internal int NodeCount => m_NodeNames.Count;

    internal void ThrowIfFrozen()
    {
        if (m_Frozen)
        {
            throw new InvalidOperationException("Controller \"" + Name + "\" is already played; build it completely first.");
        }
    }

    /// <summary>Resolves names to indices once; every animator that plays the asset reads the result.</summary>
    internal void Freeze()
    {
        if (m_Frozen)
        {
            return;
        }
        lock (m_FreezeLock)
        {
            if (m_Frozen)
            {
                return;
            }
            foreach (AnimatorControllerLayer layer in m_Layers)
            {
                foreach (AnimatorState state in layer.States)
                {
                    CompileState(state);
                }
                foreach (AnimatorStateTransition t in layer.AnyStateTransitions)
                {
                    t.Compile(this);
                }
            }
            foreach (AnimatorControllerLayer layer in m_Layers)
            {
                layer.nodeMask = new bool[m_NodeNames.Count];
                foreach (AnimatorState state in layer.States)
                {
                    foreach (int node in state.trackNodes)
                    {
                        layer.nodeMask[node] = true;
                    }
                }
            }
            m_Frozen = true;
        }
    }

    private void CompileState(AnimatorState state)
    {
        if (state.SpeedParameter != null)
        {
            state.speedParameterIndex = IndexOfParameter(Animator.StringToHash(state.SpeedParameter));
            if (state.speedParameterIndex < 0 || m_Parameters[state.speedParameterIndex].Type != AnimatorParameterType.Float)
            {
                throw new InvalidOperationException("Controller \"" + Name + "\": state \"" + state.Name + "\" takes its speed from \"" + state.SpeedParameter + "\", which is not a float parameter.");
            }
        }
        foreach (AnimatorStateTransition t in state.Transitions)
        {
            t.Compile(this);
        }
        IReadOnlyList<ClipTrack> tracks = state.Motion?.Tracks ?? Array.Empty<ClipTrack>();
        state.trackNodes = new int[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            state.trackNodes[i] = NodeIndex(tracks[i].NodeName);
        }
    }

    private int NodeIndex(string nodeName)
    {
        int index = m_NodeNames.IndexOf(nodeName);
        if (index < 0)
        {
            index = m_NodeNames.Count;
            m_NodeNames.Add(nodeName);
        }
        return index;
    }

    public override string ToString() => Name;
}
