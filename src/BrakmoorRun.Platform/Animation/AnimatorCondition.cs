namespace BrakmoorRun.Platform;

/// <summary>One test a transition needs: a parameter compared by a mode with a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold)
{
    public int ParameterHash => Animator.StringToHash(Parameter);
}
