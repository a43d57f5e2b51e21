using System.Numerics;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Animation;

/// <summary>A rig of one object with an "Arm" child, and clips that turn the arm about x.</summary>
internal static class AnimationFixture
{
    /// <summary>Turns "Arm" from 0 to <paramref name="degrees"/> about x over the clip.</summary>
    public static AnimationClip Swing(string name, float length = 1f, bool loop = false, float degrees = 90f) =>
        new AnimationClip(name, length, loop).Rotate("Arm", (0f, Vector3.Zero), (1f, new Vector3(degrees, 0, 0)));

    /// <summary>Holds "Arm" at a fixed angle.</summary>
    public static AnimationClip Hold(string name, float degrees, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop).Rotate("Arm", (0f, new Vector3(degrees, 0, 0)));

    public static Animator Spawn(TestWorld world, AnimatorController controller, out SceneNode arm)
    {
        SceneObject root = world.World.CreateObject("Rig");
        arm = world.World.CreateObject("Arm", root.Node).Node;
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    /// <summary>The arm's angle about x in degrees.</summary>
    public static float ArmAngle(SceneNode arm)
    {
        Quaternion q = arm.LocalRotation;
        return 2f * MathF.Atan2(q.X, q.W) * EngineMath.Rad2Deg;
    }

    public static string StateName(Animator animator, AnimatorController controller, int layer = 0)
    {
        AnimatorStateInfo info = animator.GetCurrentAnimatorStateInfo(layer);
        foreach (AnimatorState s in controller.Layers[layer].States)
        {
            if (s.NameHash == info.ShortNameHash)
            {
                return s.Name;
            }
        }
        return "(none)";
    }
}

/// <summary>Writes every hook call into a shared journal.</summary>
internal sealed class JournalHook : AnimationStateHook
{
    private readonly List<string> m_Journal;
    private readonly string m_Name;

    public JournalHook(List<string> journal, string name)
    {
        m_Journal = journal;
        m_Name = name;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => m_Journal.Add("enter " + m_Name);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => m_Journal.Add("exit " + m_Name);
}
