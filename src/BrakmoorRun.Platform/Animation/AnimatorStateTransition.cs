namespace BrakmoorRun.Platform;

/// <summary>
/// A way out of a state (or out of any state): taken when every condition holds and, with an exit
/// time, once the source has played that far. The destination cross-fades in over
/// <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> m_Conditions = new();

    internal int[] conditionParameters = Array.Empty<int>();
    internal AnimatorConditionMode[] conditionModes = Array.Empty<AnimatorConditionMode>();
    internal float[] conditionThresholds = Array.Empty<float>();

    internal AnimatorStateTransition(AnimatorState? source, AnimatorState destination)
    {
        Source = source;
        Destination = destination;
    }

    /// <summary>The state left, or none for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => m_Conditions;

    public bool HasExitTime { get; set; }

    /// <summary>
    /// Normalised time of the source at which the transition may be taken. Below 1 it may be taken in
    /// every loop once that point of the loop has passed; from 1 on only after that much playback.
    /// </summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds of playback.</summary>
    public float Duration { get; set; }

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: whether it may re-enter the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        m_Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>A bool that must be true, or a trigger that must be set (and is consumed).</summary>
    public AnimatorStateTransition WhenTrue(string parameter) => When(parameter, AnimatorConditionMode.If);

    public AnimatorStateTransition WhenFalse(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorStateTransition AfterExitTime(float exitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }

    public AnimatorStateTransition StartingAt(float normalizedOffset)
    {
        Offset = normalizedOffset;
        return this;
    }

    public AnimatorStateTransition ToSelfAllowed(bool allowed = true)
    {
        CanTransitionToSelf = allowed;
        return this;
    }

    internal void Compile(AnimatorController controller)
    {
        if (m_Conditions.Count == 0 && !HasExitTime)
        {
            throw new InvalidOperationException("Controller \"" + controller.Name + "\": the transition to \"" + Destination.Name + "\" has neither conditions nor an exit time.");
        }
        int n = m_Conditions.Count;
        conditionParameters = new int[n];
        conditionModes = new AnimatorConditionMode[n];
        conditionThresholds = new float[n];
        for (int i = 0; i < n; i++)
        {
            AnimatorCondition c = m_Conditions[i];
            int index = controller.IndexOfParameter(c.ParameterHash);
            if (index < 0)
            {
                throw new InvalidOperationException("Controller \"" + controller.Name + "\": a transition to \"" + Destination.Name + "\" tests the unknown parameter \"" + c.Parameter + "\".");
            }
            conditionParameters[i] = index;
            conditionModes[i] = c.Mode;
            conditionThresholds[i] = c.Threshold;
        }
    }
}
