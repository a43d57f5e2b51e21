namespace BrakmoorRun.Platform;

/// <summary>A component that hears every animation event of the clips played on its object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}
