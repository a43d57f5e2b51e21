using System.Collections;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Platform;
using static BrakmoorRun.Content.Characters.RunnerAnimationNames;

namespace BrakmoorRun.Content.Characters;

/// <summary>
/// Puts a runner model through every state of its controller, setting the parameters the way the
/// runner's game code does: standing, intro, run, lane change, jump, slide, hit, a spell of invincibility,
/// stop and victory, death, and again.
/// </summary>
public sealed class CharacterShowcase : Component
{
    public Animator? animator;
    public Character? character;

    /// <summary>Seconds before the first cycle, so a row of characters does not move in step.</summary>
    public float delay;

    /// <summary>The rate of jumps, slides and lane changes, in moves per second.</summary>
    public float moveRate = 1.2f;

    /// <summary>Completed cycles (tests watch it).</summary>
    public int Cycles { get; private set; }

    protected override void OnStart() => StartTask(Cycle());

    private IEnumerator Cycle()
    {
        if (delay > 0f)
        {
            yield return Wait.Seconds(delay);
        }
        while (animator != null)
        {
            Animator a = animator;
            // Runners that can walk out of the house do so every other cycle and pray otherwise.
            bool leavesHouse = a.HasState(0, Animator.StringToHash(LeavingTheHouse)) && Cycles % 2 == 0;
            a.SetBool(Dead, false);
            a.SetBool(Moving, false);
            a.Play(Idle);
            yield return Wait.Seconds(1f);
            a.SetBool(Moving, true);
            if (leavesHouse)
            {
                a.Play(LeavingTheHouse);
                a.SetBool(Starting, true);
                yield return Wait.Seconds(2.4f);
                a.SetBool(Starting, false);
            }
            else
            {
                a.Play(Praying);
                yield return Wait.Seconds(2.6f);
            }
            yield return Wait.Seconds(3.4f);

            a.SetFloat(JumpSpeed, moveRate);
            a.Play(ChangeLane);
            yield return Wait.Seconds(1.4f);

            a.SetFloat(JumpSpeed, moveRate);
            a.SetBool(Jumping, true);
            yield return Wait.Seconds(1f / moveRate);
            a.SetBool(Jumping, false);
            yield return Wait.Seconds(0.8f);

            a.SetFloat(JumpSpeed, moveRate);
            a.SetBool(Sliding, true);
            yield return Wait.Seconds(1f / moveRate);
            a.SetBool(Sliding, false);
            yield return Wait.Seconds(0.8f);

            a.SetTrigger(Hit);
            yield return Wait.Seconds(1.4f);

            character?.Invincible(true);
            yield return Wait.Seconds(2.5f);
            character?.Invincible(false);
            yield return Wait.Seconds(1f);

            a.Play(RunToStop);
            yield return Wait.Seconds(0.2f);
            a.Play(Victory);
            a.SetBool(Moving, false);
            yield return Wait.Seconds(2.6f);

            a.SetBool(Dead, true);
            yield return Wait.Seconds(2.4f);
            Cycles++;
        }
    }
}
