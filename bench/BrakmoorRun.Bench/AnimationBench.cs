/*
 * Builds one world of animated runner models, alternating through the character looks, and times
 * `world.RunFrame` while a scripted driver sets their animator parameters. Before each frame the
 * local `Drive` function gives each runner its inputs from a 300-frame cycle, and the frame then
 * advances the animators. A warm-up comes before the measured loop, which shares the same driver
 * and simply continues its frame count. The frame times are sorted at the end for the median and
 * the 99th percentile.
 */
using System.Diagnostics;
using BrakmoorRun.Content.Characters;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench;

/// <summary>
/// Animators of runner models (eleven parts each) driven as a run drives them: running, lane
/// changes, jumps, slides and hits with their cross-fades, footstep and landing events delivered to
/// the character. Reports the animation phase's cost and the bytes allocated per frame.
/// </summary>
public static class AnimationBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 10_000;
        int runners = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 64;
        Log.ConsoleEnabled = false;
        using var world = new World();
        AnimatorController plain = RunnerControllers.CreatePlain();
        AnimatorController travel = RunnerControllers.CreateTravel();
        CharacterLook[] looks = CharacterCatalog.Plain.Concat(CharacterCatalog.Travel).ToArray();
        var animators = new Animator[runners];
        for (int i = 0; i < runners; i++)
        {
            CharacterLook look = looks[i % looks.Length];
            // Looks at positions 0 to 2 of the joined list get the plain controller and later ones
            // the travel controller, so this bound must follow the order of the Concat above.
            SceneObject model = world.Add(CharacterModels.BuildRunner(look, i % looks.Length < 3 ? plain : travel));
            animators[i] = model.GetComponent<Animator>()!;
            animators[i].SetBool("Moving", true);
        }
        int jumping = Animator.StringToHash("Jumping");
        int sliding = Animator.StringToHash("Sliding");
        int jumpSpeed = Animator.StringToHash("JumpSpeed");
        int hit = Animator.StringToHash("Hit");
        int changeLane = Animator.StringToHash("ChangeLane");
        const float dt = 1f / 60f;
        void Drive(int frame)
        {
            for (int i = 0; i < animators.Length; i++)
            {
                Animator a = animators[i];
                // Each runner is 17 frames ahead of the one before, which spreads the events over
                // the frames: at frame 0 runner 3 is at phase 51 and jumps, while runner 8 is at
                // 136 and slides.
                int phase = (frame + i * 17) % 300;
                a.SetFloat(jumpSpeed, 1.5f);
                a.SetBool(jumping, phase is >= 40 and < 80);
                a.SetBool(sliding, phase is >= 120 and < 160);
                if (phase == 200)
                {
                    a.Play(changeLane);
                }
                if (phase == 260)
                {
                    a.SetTrigger(hit);
                }
            }
        }
        // 600 frames are two full cycles, so each runner has jumped, slid, changed lane and been
        // hit before measuring starts.
        for (int i = 0; i < 600; i++)
        {
            Drive(i);
            world.RunFrame(dt);
        }
        // Allocated before the first reading, so the array does not count towards the bytes per
        // frame.
        var times = new double[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // Driving stays outside the timed span but inside the allocation count.
            Drive(600 + i);
            long t0 = Stopwatch.GetTimestamp();
            world.RunFrame(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        double median = times[frames / 2];
        Console.WriteLine($"frames: {frames}, animators: {world.Animation.AnimatorCount}, parts per runner: {RigNodes.All.Length}");
        Console.WriteLine($"bytes allocated per frame: {allocated / (double)frames:F2}");
        Console.WriteLine($"frame time: median {median * 1000:F1} µs, p99 {times[(int)(frames * 0.99)] * 1000:F1} µs, per animator {median * 1000 / runners:F2} µs");
        return 0;
    }
}
