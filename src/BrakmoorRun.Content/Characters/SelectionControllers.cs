/*
 * Builds the state machine and the extra clips for the models shown on the selection screens.
 * Create wires five states: three idles that hand over to one another at the end of their clips,
 * and a two-part selection pose that can interrupt any of them. The int "IdleVariant" and the bool
 * "Chosen" steer it, and the optional hooks are attached to the states where those values need
 * setting. The clips are built once and shared by the controllers, and the resting idle is the
 * runner's own.
 */
using System.Numerics;
using BrakmoorRun.Platform;
using static BrakmoorRun.Content.Characters.ClipSketch;
using static BrakmoorRun.Content.Characters.RunnerAnimationNames;
using N = BrakmoorRun.Content.Characters.RigNodes;

namespace BrakmoorRun.Content.Characters;

/// <summary>
/// The display models' controller on the selection screens. "Idle" picks a variant through its
/// hook ("IdleVariant": 0 idles on, 1 looks around, 2 stretches); "Chosen" plays the selection pose,
/// which ends in "ChosenEnd", where the hook clears "Chosen". Without that hook the pose repeats
/// while "Chosen" holds.
/// </summary>
public static class SelectionControllers
{
    private static readonly Lazy<AnimationClip> s_LookAround = new(BuildLookAround);
    private static readonly Lazy<AnimationClip> s_Stretch = new(BuildStretch);
    /// <summary>
    /// A small dip of the hips ends at 0.2, exactly where the hop begins, and the hop is over at
    /// 0.6. The arms and head get to their pose by 0.35 and hold it to the end, where the
    /// "ChosenEnd" clip takes over.
    /// </summary>
    private static readonly Lazy<AnimationClip> s_Chosen = new(BuildChosen);
    private static readonly Lazy<AnimationClip> s_ChosenEnd = new(BuildChosenEnd);

    /// <summary>
    /// Makes a new controller on each call. With hooks null, or either hook left out, the states
    /// and transitions are the same and only the callbacks are missing.
    /// </summary>
    public static AnimatorController Create(SelectionHooks? hooks = null)
    {
        var c = new AnimatorController("CharacterDisplay");
        c.AddParameter(Chosen, AnimatorParameterType.Bool)
            .AddParameter(IdleVariant, AnimatorParameterType.Int);
        AnimatorControllerLayer layer = c.AddLayer("Base Layer");
        AnimatorState idle = layer.AddState(SelectIdle, RunnerClips.Idle);
        AnimatorState look = layer.AddState(LookAround, s_LookAround.Value);
        AnimatorState stretch = layer.AddState(Stretch, s_Stretch.Value);
        AnimatorState pose = layer.AddState(ChosenPose, s_Chosen.Value);
        AnimatorState end = layer.AddState(ChosenEnd, s_ChosenEnd.Value);
        layer.DefaultState = idle;

        // These transitions have no exit time, so a choice cuts an idle short. The two pose states
        // are left out, so a pose that has begun plays through.
        foreach (AnimatorState s in new[] { idle, look, stretch })
        {
            s.AddTransition(pose).WhenTrue(Chosen).WithDuration(0.1f);
        }
        // The three variants wait for the end of the idle clip and exclude one another. A value
        // other than 0, 1 or 2 matches none of them, and the model stays in "Idle" until it is
        // chosen.
        idle.AddTransition(look).AfterExitTime(1f).When(IdleVariant, AnimatorConditionMode.Equals, 1).WithDuration(0.3f);
        idle.AddTransition(stretch).AfterExitTime(1f).When(IdleVariant, AnimatorConditionMode.Equals, 2).WithDuration(0.3f);
        // Re-enters the state instead of letting the clip loop, because the hook that picks the
        // next variant runs on entry.
        idle.AddTransition(idle).AfterExitTime(1f).When(IdleVariant, AnimatorConditionMode.Equals, 0);
        look.AddTransition(idle).AfterExitTime(1f).WithDuration(0.3f);
        stretch.AddTransition(idle).AfterExitTime(1f).WithDuration(0.3f);
        pose.AddTransition(end).AfterExitTime(1f).WithDuration(0.1f);
        end.AddTransition(idle).AfterExitTime(1f).WithDuration(0.2f);

        if (hooks?.IdleVariant != null)
        {
            idle.AddHook(hooks.IdleVariant);
        }
        // Sits on the last pose state so that "Chosen" is cleared before "Idle" comes back and
        // tests it.
        if (hooks?.ChosenComplete != null)
        {
            end.AddHook(hooks.ChosenComplete);
        }
        return c;
    }

    /// <summary>
    /// Two opposite bumps meet at 0.5, so the model looks to one side, faces front at 1.2 s, then
    /// looks to the other. Head and torso together turn by 55 + 15 = 70.
    /// </summary>
    private static AnimationClip BuildLookAround() => new ClipSketch("LookAround", 2.4f, loop: false, steps: 24)
        .Turn(N.Head, t => new Vector3(0, 55f * Bump(t, 0f, 0.5f) - 55f * Bump(t, 0.5f, 1f), 0))
        .Turn(N.Torso, t => new Vector3(2f, 15f * Bump(t, 0f, 0.5f) - 15f * Bump(t, 0.5f, 1f), 0))
        .Turn(N.UpperArmLeft, _ => new Vector3(0, 0, -5f))
        .Turn(N.UpperArmRight, _ => new Vector3(0, 0, 5f))
        .Clip;

    /// <summary>
    /// The windows nest: arms from 0.05 to 0.95, back and head from 0.2 to 0.8, hips from 0.3 to
    /// 0.7. The extra 5 on the arms is the idle's resting angle, so they start and end there and
    /// peak at 170.
    /// </summary>
    private static AnimationClip BuildStretch() => new ClipSketch("Stretch", 2.4f, loop: false, steps: 24)
        .Turn(N.UpperArmLeft, t => new Vector3(0, 0, -165f * Bump(t, 0.05f, 0.95f) - 5f))
        .Turn(N.UpperArmRight, t => new Vector3(0, 0, 165f * Bump(t, 0.05f, 0.95f) + 5f))
        .Pitch(N.LowerArmLeft, t => -30f * Bump(t, 0.05f, 0.95f))
        .Pitch(N.LowerArmRight, t => -30f * Bump(t, 0.05f, 0.95f))
        .Pitch(N.Torso, t => -10f * Bump(t, 0.2f, 0.8f))
        .Pitch(N.Head, t => -15f * Bump(t, 0.2f, 0.8f))
        .Shift(N.Hips, t => new Vector3(0, 0.03f * Bump(t, 0.3f, 0.7f), 0))
        .Clip;

    /// <summary>A hop with the right fist punched up, held at the end.</summary>
    private static AnimationClip BuildChosen() => new ClipSketch("Chosen", 1.2f, loop: false, steps: 30)
        .Shift(N.Hips, t => new Vector3(0, 0.28f * Bump(t, 0.2f, 0.6f) - 0.06f * Bump(t, 0.05f, 0.2f), 0))
        .Pitch(N.UpperLegLeft, t => -45f * Bump(t, 0.2f, 0.6f))
        .Pitch(N.LowerLegLeft, t => 80f * Bump(t, 0.2f, 0.6f))
        .Pitch(N.UpperLegRight, t => -20f * Bump(t, 0.2f, 0.6f))
        .Pitch(N.LowerLegRight, t => 60f * Bump(t, 0.2f, 0.6f))
        .Turn(N.UpperArmRight, t => new Vector3(0, 0, 165f * Ramp(t, 0.1f, 0.35f)))
        .Pitch(N.LowerArmRight, t => -20f * Ramp(t, 0.1f, 0.35f))
        .Turn(N.UpperArmLeft, t => new Vector3(-20f, 0, -25f) * Ramp(t, 0.1f, 0.35f))
        .Pitch(N.LowerArmLeft, t => -90f * Ramp(t, 0.1f, 0.35f))
        .Pitch(N.Head, t => -12f * Ramp(t, 0.1f, 0.35f))
        .Clip;

    /// <summary>
    /// Starts from the values BuildChosen ends on (165, -20, -90 and so on) and fades them to zero.
    /// Change a number in both methods, or the arms or head will jump between the two clips. Legs
    /// and hips are left out because the hop is already over.
    /// </summary>
    private static AnimationClip BuildChosenEnd() => new ClipSketch("ChosenEnd", 0.6f, loop: false, steps: 12)
        .Turn(N.UpperArmRight, t => new Vector3(0, 0, 165f * (1f - Ramp(t, 0f, 1f))))
        .Pitch(N.LowerArmRight, t => -20f * (1f - Ramp(t, 0f, 1f)))
        .Turn(N.UpperArmLeft, t => new Vector3(-20f, 0, -25f) * (1f - Ramp(t, 0f, 1f)))
        .Pitch(N.LowerArmLeft, t => -90f * (1f - Ramp(t, 0f, 1f)))
        .Pitch(N.Head, t => -12f * (1f - Ramp(t, 0f, 1f)))
        .Clip;
}
