/*
 * Turns small formulas into the runner's joint motions. Each Build method chains Pitch, Turn,
 * Shift and Event calls on a ClipSketch and returns its Clip; the formulas take t as a fraction of
 * the clip, so 0.5 is halfway whatever the length in seconds. A Lazy field keeps each result and a
 * public property reads it, so a clip is built on first use and shared from then on.
 * RunnerControllers puts the clips on states, and SelectionControllers borrows Idle. States that
 * leave at exit time 1 last as long as their clip, so a length changed here also moves the start
 * of the next state.
 */
using System.Numerics;
using BrakmoorRun.Platform;
using static BrakmoorRun.Content.Characters.ClipSketch;
using N = BrakmoorRun.Content.Characters.RigNodes;

namespace BrakmoorRun.Content.Characters;

/// <summary>
/// The runner's motions as procedural clips on the character rig. Clips whose speed follows the
/// move's rate ("JumpSpeed") last one second, so one loop spans exactly one jump, slide or lane
/// change. The run and walk cycles call "Footstep" at each footfall; the jump calls "JumpLand".
/// </summary>
public static class RunnerClips
{
    /// <summary>
    /// Raised by the lane change, the stop and the victory clip as well as by the walk and run
    /// cycles, so whatever answers to this name hears those footfalls too.
    /// </summary>
    public const string FootstepEvent = "Footstep";
    /// <summary>
    /// Raised only by the jump clip, at 0.92 of its length, while the hips dip for the landing.
    /// </summary>
    public const string JumpLandEvent = "JumpLand";

    /// <summary>
    /// Lazy runs its builder once, even when several threads ask at the same time, and then keeps
    /// the result. Controllers therefore share one clip object, and a change made to it would show
    /// in all of them.
    /// </summary>
    private static readonly Lazy<AnimationClip> s_Idle = new(BuildIdle);
    private static readonly Lazy<AnimationClip> s_Praying = new(BuildPraying);
    /// <summary>
    /// Loops because the state waits for "Starting" to turn false, not for the clip to end. The
    /// legs swing in opposition, and Cos(2t) lifts the hips twice per cycle, at 0 and 0.5, once for
    /// each step.
    /// </summary>
    private static readonly Lazy<AnimationClip> s_LeavingTheHouse = new(BuildWalk);
    private static readonly Lazy<AnimationClip> s_GetReady = new(BuildGetReady);
    /// <summary>
    /// Legs and arms swing on Cos(t), while each knee folds in its own half of the cycle. At t = 0
    /// the left thigh is at -6 - 36 = -42 and the right at -6 + 36 = 30; BuildChangeLane repeats
    /// these thigh formulas and BuildRunToStop starts close to them, so keep the three in step.
    /// </summary>
    private static readonly Lazy<AnimationClip> s_Run = new(BuildRun);
    private static readonly Lazy<AnimationClip> s_ChangeLane = new(BuildChangeLane);
    private static readonly Lazy<AnimationClip> s_Jump = new(BuildJump);
    private static readonly Lazy<AnimationClip> s_Slide = new(BuildSlide);
    private static readonly Lazy<AnimationClip> s_Hit = new(BuildHit);
    private static readonly Lazy<AnimationClip> s_Death = new(BuildDeath);
    private static readonly Lazy<AnimationClip> s_RunToStop = new(BuildRunToStop);
    /// <summary>
    /// One hop per loop: hips, thighs and knees share the positive half of a sine, so the hips peak
    /// at 0.14 at t = 0.25 and stay down from 0.5 to 1. The forearms wave at twice the rate of the
    /// upper arms.
    /// </summary>
    private static readonly Lazy<AnimationClip> s_Victory = new(BuildVictory);

    /// <summary>
    /// The first read builds the clip and later reads return the same object, so the runner and the
    /// display models idle on one shared clip.
    /// </summary>
    public static AnimationClip Idle => s_Idle.Value;
    public static AnimationClip Praying => s_Praying.Value;
    public static AnimationClip LeavingTheHouse => s_LeavingTheHouse.Value;
    public static AnimationClip GetReady => s_GetReady.Value;
    public static AnimationClip Run => s_Run.Value;
    public static AnimationClip ChangeLane => s_ChangeLane.Value;
    public static AnimationClip Jump => s_Jump.Value;
    public static AnimationClip Slide => s_Slide.Value;
    public static AnimationClip Hit => s_Hit.Value;
    public static AnimationClip Death => s_Death.Value;
    public static AnimationClip RunToStop => s_RunToStop.Value;
    public static AnimationClip Victory => s_Victory.Value;

    /// <summary>
    /// A cosine that makes one full turn while t goes from 0 to 1: 1 at the start, -1 at the half,
    /// 1 again at the end. Equal ends let looping clips close without a jump.
    /// </summary>
    private static float Cos(float t) => MathF.Cos(MathF.Tau * t);

    /// <summary>
    /// Cuts off the negative half of a wave so that a knee bends in one half of the cycle and rests
    /// in the other. In the run, the left knee gets 14 + 72 = 86 at t = 0.75, but only its base of
    /// 14 at t = 0.25, where the sine is -1.
    /// </summary>
    private static float Positive(float v) => MathF.Max(0f, v);

    /// <summary>
    /// The head's pitch runs against the torso's: the two add up to 1 at any t, so the breathing
    /// sway doesn't become a nod.
    /// </summary>
    private static AnimationClip BuildIdle() => new ClipSketch("Idle", 2.4f, loop: true, steps: 12)
        .Pitch(N.Torso, t => 2f + 1.5f * Wave(t))
        .Pitch(N.Head, t => -1f - 1.5f * Wave(t))
        .Turn(N.UpperArmLeft, t => new Vector3(0, 0, -5f - 1.5f * Wave(t)))
        .Turn(N.UpperArmRight, t => new Vector3(0, 0, 5f + 1.5f * Wave(t)))
        .Pitch(N.LowerArmLeft, _ => -12f)
        .Pitch(N.LowerArmRight, _ => -12f)
        .Shift(N.Hips, t => new Vector3(0, 0.006f * Wave(t), 0))
        .Clip;

    /// <summary>Kneels on the right knee with folded hands, bows, and rises again at the end.</summary>
    private static AnimationClip BuildPraying()
    {
        // How far the runner is down: rises over the first 15% (0.39 s), holds, and falls from 82%
        // (about 2.13 s) to the end. Scaling the joints by it brings them back to zero for the
        // blend into "GetReady".
        static float K(float t) => Ramp(t, 0f, 0.15f) * (1f - Ramp(t, 0.82f, 1f));
        // On the left leg, -85 at the thigh and 85 at the knee cancel out, which keeps that shin
        // upright; on the right, -4 and 88 fold the shin back under the body. The controller
        // leaves this state after one full play, so 2.6 s is also the length of the intro.
        return new ClipSketch("Praying", 2.6f, loop: false, steps: 40)
            .Shift(N.Hips, t => new Vector3(0, -0.42f * K(t), 0))
            .Pitch(N.UpperLegLeft, t => -85f * K(t))
            .Pitch(N.LowerLegLeft, t => 85f * K(t))
            .Pitch(N.UpperLegRight, t => -4f * K(t))
            .Pitch(N.LowerLegRight, t => 88f * K(t))
            .Pitch(N.Torso, t => 12f * K(t) + 6f * Bump(t, 0.2f, 0.8f))
            .Pitch(N.Head, t => K(t) * (22f + 6f * Wave(t * 3f)))
            .Turn(N.UpperArmLeft, t => new Vector3(-48f, 0, 22f) * K(t))
            .Turn(N.UpperArmRight, t => new Vector3(-48f, 0, -22f) * K(t))
            .Pitch(N.LowerArmLeft, t => -78f * K(t))
            .Pitch(N.LowerArmRight, t => -78f * K(t))
            .Clip;
    }

    /// <summary>A calm walk out of the door.</summary>
    private static AnimationClip BuildWalk() => new ClipSketch("LeavingTheHouse", 1.0f, loop: true)
        .Pitch(N.UpperLegLeft, t => -24f * Cos(t))
        .Pitch(N.UpperLegRight, t => 24f * Cos(t))
        .Pitch(N.LowerLegLeft, t => 8f + 38f * Positive(MathF.Sin(MathF.Tau * (t - 0.5f))))
        .Pitch(N.LowerLegRight, t => 8f + 38f * Positive(MathF.Sin(MathF.Tau * t)))
        .Turn(N.UpperArmLeft, t => new Vector3(20f * Cos(t), 0, -5f))
        .Turn(N.UpperArmRight, t => new Vector3(-20f * Cos(t), 0, 5f))
        .Pitch(N.LowerArmLeft, _ => -20f)
        .Pitch(N.LowerArmRight, _ => -20f)
        .Shift(N.Hips, t => new Vector3(0, 0.02f * Cos(2f * t), 0))
        .Turn(N.Torso, t => new Vector3(3f, -6f * Cos(t), 0))
        .Event(0.02f, FootstepEvent)
        .Event(0.52f, FootstepEvent)
        .Clip;

    /// <summary>A crouched ready stance, bouncing on the toes through the count, leaning off at the end.</summary>
    private static AnimationClip BuildGetReady()
    {
        // Sinks into the crouch over the first 0.3 s and then holds it, since nothing brings it
        // back down.
        static float R(float t) => Ramp(t, 0f, 0.1f);
        // The lean into the run, over the last 14% of the clip, from 2.58 s.
        static float Go(float t) => Ramp(t, 0.86f, 1f);
        // The sine makes six bounces in 3 s, two per second; R fades them in and 1 - Go fades them
        // out, so the hips are steady at -0.09 when the run takes over. The clip ends in the lean,
        // not at rest: the torso reaches 16 + 14 = 30, and the arms have swapped sides, the left
        // going from 30 to -10.
        return new ClipSketch("GetReady", 3.0f, loop: false, steps: 60)
            .Shift(N.Hips, t => new Vector3(0, -0.09f * R(t) + 0.022f * MathF.Sin(MathF.Tau * 6f * t) * R(t) * (1f - Go(t)), 0))
            .Pitch(N.UpperLegLeft, t => -38f * R(t))
            .Pitch(N.LowerLegLeft, t => 40f * R(t))
            .Pitch(N.UpperLegRight, t => 6f * R(t))
            .Pitch(N.LowerLegRight, t => 30f * R(t))
            .Pitch(N.Torso, t => 16f * R(t) + 14f * Go(t))
            .Pitch(N.Head, t => -10f * R(t) - 8f * Go(t))
            .Turn(N.UpperArmLeft, t => new Vector3(30f * R(t) - 40f * Go(t), 0, -8f * R(t)))
            .Turn(N.UpperArmRight, t => new Vector3(-30f * R(t) + 40f * Go(t), 0, 8f * R(t)))
            .Pitch(N.LowerArmLeft, t => -80f * R(t))
            .Pitch(N.LowerArmRight, t => -80f * R(t))
            .Clip;
    }

    /// <summary>The run cycle; left foot strikes at the start, right foot at the half.</summary>
    private static AnimationClip BuildRun() => new ClipSketch("Run", 0.64f, loop: true)
        .Pitch(N.UpperLegLeft, t => -6f - 36f * Cos(t))
        .Pitch(N.UpperLegRight, t => -6f + 36f * Cos(t))
        .Pitch(N.LowerLegLeft, t => 14f + 72f * Positive(MathF.Sin(MathF.Tau * (t - 0.5f))))
        .Pitch(N.LowerLegRight, t => 14f + 72f * Positive(MathF.Sin(MathF.Tau * t)))
        .Turn(N.UpperArmLeft, t => new Vector3(42f * Cos(t), 0, -8f))
        .Turn(N.UpperArmRight, t => new Vector3(-42f * Cos(t), 0, 8f))
        .Pitch(N.LowerArmLeft, t => -78f - 10f * Cos(t))
        .Pitch(N.LowerArmRight, t => -78f + 10f * Cos(t))
        .Shift(N.Hips, t => new Vector3(0, 0.045f * Cos(2f * t), 0))
        .Turn(N.Hips, t => new Vector3(0, 9f * Cos(t), 0))
        .Turn(N.Torso, t => new Vector3(13f, -16f * Cos(t), 0))
        .Turn(N.Head, t => new Vector3(-7f, 7f * Cos(t), 0))
        .Event(0.02f, FootstepEvent)
        .Event(0.52f, FootstepEvent)
        .Clip;

    /// <summary>A hop to the side with the arms thrown out, landing on one foot.</summary>
    private static AnimationClip BuildChangeLane()
    {
        // Time off the ground. Its end at 0.9 matches the footstep event below, so move both
        // together.
        static float H(float t) => Bump(t, 0.08f, 0.9f);
        // The thighs follow the run cycle's formulas instead of H, and the torso keeps the run's
        // pitch of 13. At t = 0 and t = 1 they therefore stand where the run has them at its
        // start, which keeps the blends in and out small.
        return new ClipSketch("ChangeLane", 1.0f, loop: false, steps: 20)
            .Shift(N.Hips, t => new Vector3(0, 0.09f * H(t), 0))
            .Pitch(N.UpperLegLeft, t => -6f - 36f * Cos(t))
            .Pitch(N.UpperLegRight, t => -6f + 36f * Cos(t))
            .Pitch(N.LowerLegLeft, t => 20f + 50f * H(t))
            .Pitch(N.LowerLegRight, t => 20f + 30f * H(t))
            .Turn(N.Torso, t => new Vector3(13f, 22f * H(t), 0))
            .Turn(N.UpperArmLeft, t => new Vector3(10f, 0, -45f * H(t) - 8f))
            .Turn(N.UpperArmRight, t => new Vector3(10f, 0, 45f * H(t) + 8f))
            .Pitch(N.LowerArmLeft, t => -60f + 30f * H(t))
            .Pitch(N.LowerArmRight, t => -60f + 30f * H(t))
            .Event(0.9f, FootstepEvent)
            .Clip;
    }

    /// <summary>Take-off, a tuck with one arm high, and a soft landing.</summary>
    private static AnimationClip BuildJump()
    {
        // The tuck, open for nearly the whole clip and closed again at 0.96 so that the legs are
        // down for the landing.
        static float A(float t) => Bump(t, 0.04f, 0.96f);
        // The clip itself doesn't raise the runner: its one hip shift is the 0.1 dip from 0.86 to
        // the end. At a "JumpSpeed" of about 1.67 the jump takes 0.6 s, and the landing event
        // comes at about 0.55 s.
        return new ClipSketch("Jump", 1.0f, loop: false, steps: 24)
            .Pitch(N.UpperLegLeft, t => -72f * A(t))
            .Pitch(N.LowerLegLeft, t => 105f * A(t))
            .Pitch(N.UpperLegRight, t => 18f * A(t))
            .Pitch(N.LowerLegRight, t => 75f * A(t))
            .Turn(N.UpperArmLeft, t => new Vector3(-150f, 0, -12f) * A(t))
            .Turn(N.UpperArmRight, t => new Vector3(-55f, 0, 20f) * A(t))
            .Pitch(N.LowerArmLeft, t => -25f * A(t))
            .Pitch(N.LowerArmRight, t => -70f * A(t))
            .Pitch(N.Torso, t => 10f + 8f * A(t))
            .Shift(N.Hips, t => new Vector3(0, -0.1f * Bump(t, 0.86f, 1.0f), 0))
            .Event(0.92f, JumpLandEvent)
            .Clip;
    }

    /// <summary>A low slide on the back foot, leading leg stretched, arms back.</summary>
    private static AnimationClip BuildSlide()
    {
        // Down within the first 12% and up again over the last 14%. In a slide of 0.6 s that is
        // about 0.07 s to drop, with the rise starting at about 0.52 s.
        static float S(float t) => Ramp(t, 0f, 0.12f) * (1f - Ramp(t, 0.86f, 1f));
        // The hips tip back by 58, and the torso and head give back 22 each, so the runner still
        // looks ahead. With every joint scaled by S, the clip starts and ends at zero.
        return new ClipSketch("Slide", 1.0f, loop: false, steps: 24)
            .Shift(N.Hips, t => new Vector3(0, -0.6f * S(t), 0))
            .Pitch(N.Hips, t => -58f * S(t))
            .Pitch(N.UpperLegLeft, t => -28f * S(t))
            .Pitch(N.LowerLegLeft, t => 5f * S(t))
            .Pitch(N.UpperLegRight, t => 28f * S(t))
            .Pitch(N.LowerLegRight, t => 95f * S(t))
            .Pitch(N.Torso, t => 22f * S(t))
            .Pitch(N.Head, t => 22f * S(t))
            .Turn(N.UpperArmLeft, t => new Vector3(55f, 0, -35f) * S(t))
            .Turn(N.UpperArmRight, t => new Vector3(55f, 0, 35f) * S(t))
            .Pitch(N.LowerArmLeft, t => -20f * S(t))
            .Pitch(N.LowerArmRight, t => -20f * S(t))
            .Clip;
    }

    /// <summary>Knocked back with flailing arms, then caught again.</summary>
    private static AnimationClip BuildHit()
    {
        // A quick knock and a slow recovery. Each branch feeds Ease a value from 0 to 1, and they
        // meet at t = 0.15, so 0.15 and 0.85 must go on adding up to 1. At t = 0.575 the second
        // branch gives 1 - Ease(0.5).
        static float H(float t) => t < 0.15f ? Ease(t / 0.15f) : 1f - Ease((t - 0.15f) / 0.85f);
        // The knock peaks after 0.135 s and the rest of the 0.9 s brings the joints back. "Run"
        // follows after one full play, so this length also sets how long the runner waits after a
        // hit.
        return new ClipSketch("Hit", 0.9f, loop: false, steps: 30)
            .Pitch(N.Torso, t => -30f * H(t))
            .Pitch(N.Head, t => -25f * H(t))
            .Turn(N.Hips, t => new Vector3(-10f, 12f, 0) * H(t))
            .Shift(N.Hips, t => new Vector3(0, -0.06f * H(t), -0.1f * H(t)))
            .Turn(N.UpperArmLeft, t => new Vector3(-95f, 0, -55f) * H(t))
            .Turn(N.UpperArmRight, t => new Vector3(-115f, 0, 45f) * H(t))
            .Pitch(N.LowerArmLeft, t => -45f * H(t))
            .Pitch(N.LowerArmRight, t => -35f * H(t))
            .Pitch(N.UpperLegLeft, t => -25f * H(t))
            .Pitch(N.UpperLegRight, t => 15f * H(t))
            .Pitch(N.LowerLegLeft, t => 35f * H(t))
            .Pitch(N.LowerLegRight, t => 25f * H(t))
            .Clip;
    }

    /// <summary>Falls on the back with arms spread, bounces once and lies still.</summary>
    private static AnimationClip BuildDeath()
    {
        // The fall takes the first 55% (0.77 s) and then stays at its end value, which keeps the
        // body on the ground.
        static float F(float t) => Ramp(t, 0f, 0.55f);
        // The bounce window opens at 0.55, just as the fall ends; if F's end moves, move the
        // window too, or the bounce starts in mid-fall.
        return new ClipSketch("Death", 1.4f, loop: false, steps: 40)
            .Pitch(N.Hips, t => -86f * F(t))
            .Shift(N.Hips, t => new Vector3(0, -0.72f * F(t) + 0.06f * Bump(t, 0.55f, 0.75f), -0.25f * F(t)))
            .Pitch(N.UpperLegLeft, t => -18f * F(t))
            .Pitch(N.LowerLegLeft, t => 36f * F(t))
            .Pitch(N.UpperLegRight, t => 6f * F(t))
            .Pitch(N.LowerLegRight, t => 12f * F(t))
            .Turn(N.UpperArmLeft, t => new Vector3(-30f, 0, -82f) * F(t))
            .Turn(N.UpperArmRight, t => new Vector3(-30f, 0, 82f) * F(t))
            .Pitch(N.Head, t => -12f * F(t))
            .Clip;
    }

    /// <summary>Braking out of the run: the leading foot plants, the body leans back and stands.</summary>
    private static AnimationClip BuildRunToStop()
    {
        // Progress of the stop across the whole clip; 1 - D fades out what is left of the running
        // pose.
        static float D(float t) => Ramp(t, 0f, 1f);
        // Starts near the run's first frame, with the thighs at -40 and 28 against -42 and 30, and
        // ends standing with the legs straight and the elbows at -20. The Bump terms add the
        // braking lean and knee bend in between. RunnerControllers gives this state no transition
        // of its own, in or out; it is played by name.
        return new ClipSketch("RunToStop", 0.7f, loop: false, steps: 20)
            .Pitch(N.Torso, t => 13f * (1f - D(t)) - 16f * Bump(t, 0.15f, 1f))
            .Shift(N.Hips, t => new Vector3(0, -0.1f * Bump(t, 0.05f, 0.95f), 0))
            .Pitch(N.UpperLegLeft, t => -40f * (1f - D(t)) - 12f * Bump(t, 0.1f, 0.9f))
            .Pitch(N.LowerLegLeft, t => 14f * (1f - D(t)))
            .Pitch(N.UpperLegRight, t => 28f * (1f - D(t)))
            .Pitch(N.LowerLegRight, t => 60f * Bump(t, 0f, 0.7f))
            .Turn(N.UpperArmLeft, t => new Vector3(-35f * Bump(t, 0f, 1f), 0, -8f))
            .Turn(N.UpperArmRight, t => new Vector3(-35f * Bump(t, 0f, 1f), 0, 8f))
            .Pitch(N.LowerArmLeft, t => -78f * (1f - D(t)) - 20f)
            .Pitch(N.LowerArmRight, t => -78f * (1f - D(t)) - 20f)
            .Event(0.35f, FootstepEvent)
            .Clip;
    }

    /// <summary>Cheering hops with both arms high, hands waving.</summary>
    private static AnimationClip BuildVictory() => new ClipSketch("Victory", 1.2f, loop: true, steps: 24)
        .Shift(N.Hips, t => new Vector3(0, 0.14f * Positive(MathF.Sin(MathF.Tau * t)), 0))
        .Turn(N.UpperArmLeft, t => new Vector3(-10f, 0, -150f + 15f * Wave(t)))
        .Turn(N.UpperArmRight, t => new Vector3(-10f, 0, 150f - 15f * Wave(t)))
        .Turn(N.LowerArmLeft, t => new Vector3(-10f, 0, -25f * Wave(2f * t)))
        .Turn(N.LowerArmRight, t => new Vector3(-10f, 0, 25f * Wave(2f * t)))
        .Pitch(N.UpperLegLeft, t => -28f * Positive(MathF.Sin(MathF.Tau * t)))
        .Pitch(N.UpperLegRight, t => -22f * Positive(MathF.Sin(MathF.Tau * t)))
        .Pitch(N.LowerLegLeft, t => 50f * Positive(MathF.Sin(MathF.Tau * t)))
        .Pitch(N.LowerLegRight, t => 44f * Positive(MathF.Sin(MathF.Tau * t)))
        .Pitch(N.Torso, _ => -5f)
        .Pitch(N.Head, _ => -12f)
        .Event(0.98f, FootstepEvent)
        .Clip;
}
