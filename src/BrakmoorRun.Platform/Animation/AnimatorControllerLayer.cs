namespace BrakmoorRun.Platform;

/// <summary>
/// One state machine of a controller. Layers after the first override the pose of the nodes their
/// motions move, by their weight.
/// </summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> m_States = new();
    private readonly List<AnimatorStateTransition> m_AnyState = new();

    /// <summary>Which nodes of the controller's table any motion of this layer moves.</summary>
    internal bool[] nodeMask = Array.Empty<bool>();

    internal AnimatorControllerLayer(AnimatorController controller, string name, int index)
    {
        Controller = controller;
        Name = name;
        Index = index;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    public int Index { get; }

    public float DefaultWeight { get; set; } = 1f;

    public IReadOnlyList<AnimatorState> States => m_States;

    /// <summary>Transitions tested from whatever state the layer is in, before the state's own.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => m_AnyState;

    /// <summary>The state the layer starts in; the first added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? motion, float speed = 1f)
    {
        Controller.ThrowIfFrozen();
        if (FindState(Animator.StringToHash(name)) != null)
        {
            throw new InvalidOperationException("Layer \"" + Name + "\" already has a state \"" + name + "\".");
        }
        var state = new AnimatorState(this, name, motion, speed);
        m_States.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var transition = new AnimatorStateTransition(null, destination);
        m_AnyState.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(int nameHash)
    {
        foreach (AnimatorState s in m_States)
        {
            if (s.NameHash == nameHash)
            {
                return s;
            }
        }
        return null;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));
}
