namespace BrakmoorRun.Platform;

/// <summary>A state of a controller layer: a motion played at a speed, its ways out and its hooks.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> m_Transitions = new();
    private readonly List<AnimationStateHook> m_Hooks = new();

    internal int speedParameterIndex = -1;

    /// <summary>For each track of the motion, its node in the controller's node table.</summary>
    internal int[] trackNodes = Array.Empty<int>();

    internal AnimatorState(AnimatorControllerLayer layer, string name, AnimationClip? motion, float speed)
    {
        Layer = layer;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Motion = motion;
        Speed = speed;
    }

    public AnimatorControllerLayer Layer { get; }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>The clip played; a state without one holds the rest pose and lasts one second.</summary>
    public AnimationClip? Motion { get; }

    public float Speed { get; set; }

    /// <summary>A float parameter the speed is multiplied by, or none.</summary>
    public string? SpeedParameter { get; set; }

    public IReadOnlyList<AnimatorStateTransition> Transitions => m_Transitions;

    public IReadOnlyList<AnimationStateHook> Hooks => m_Hooks;

    /// <summary>Length in seconds at speed 1.</summary>
    public float Length => Motion?.Length ?? 1f;

    public bool Loop => Motion?.Loop ?? false;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var transition = new AnimatorStateTransition(this, destination);
        m_Transitions.Add(transition);
        return transition;
    }

    /// <summary>Multiplies the speed by a float parameter.</summary>
    public AnimatorState WithSpeedParameter(string parameter)
    {
        SpeedParameter = parameter;
        return this;
    }

    public void AddHook(AnimationStateHook hook) => m_Hooks.Add(hook);

    public void RemoveHook(AnimationStateHook hook) => m_Hooks.Remove(hook);

    public T? GetHook<T>() where T : AnimationStateHook
    {
        foreach (AnimationStateHook h in m_Hooks)
        {
            if (h is T t)
            {
                return t;
            }
        }
        return null;
    }

    public override string ToString() => Name;
}
