/*
 * Turns a CharacterLook into a scene object by having CharacterRig build the limbs and then adding
 * the components each use needs. BuildRunner adds an Animator, an AudioSource and a Character that
 * refers to the animator, while BuildDisplay stops at the Animator, so a displayed figure has a
 * rig and poses but no run logic. Runners also share one spark ring, kept in a static field.
 */
using System.Numerics;
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Characters;

/// <summary>
/// Assembles characters from their looks: the runner model of a run (rig, animation controller,
/// audio source and <see cref="Character"/> with its sounds) and the display model of a selection
/// screen (rig and the display controller). Both are detached objects for scene builders.
/// </summary>
public static class CharacterModels
{
    /// <summary>
    /// Built on first access, then the same object goes to each runner's Character, so a change to
    /// it is seen through all of them.
    /// </summary>
    private static readonly Lazy<SceneObject> s_Particle = new(BuildInvincibleParticle);

    /// <summary>The shared template of the sparkling ring shown around an invincible runner.</summary>
    public static SceneObject InvincibleParticle => s_Particle.Value;

    public static SceneObject BuildRunner(CharacterLook look, AnimatorController controller, GameAudioLibrary? sounds = null, TrackManager? trackManager = null)
    {
        SceneObject model = CharacterRig.Build(look, "Runner" + look.Name);
        var animator = model.AddComponent<Animator>();
        animator.controller = controller;
        var source = model.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var character = model.AddComponent<Character>();
        character.animator = animator;
        character.trackManager = trackManager;
        character.invincibleParticle = InvincibleParticle;
        // Without a library the Character keeps its sound fields as they were; FillSounds can
        // still be called on it later.
        if (sounds != null)
        {
            FillSounds(character, sounds);
        }
        return model;
    }

    public static SceneObject BuildDisplay(CharacterLook look, AnimatorController controller)
    {
        SceneObject model = CharacterRig.Build(look, "Display" + look.Name);
        model.AddComponent<Animator>().controller = controller;
        return model;
    }

    public static void FillSounds(Character character, GameAudioLibrary sounds)
    {
        character.jumpSound = sounds.Get(ClipNames.Jumps);
        character.jumpLandDirtSound = sounds.Get(ClipNames.DirtLandings);
        character.jumpLandWoodSound = sounds.Get(ClipNames.WoodLandings);
        character.slideSound = sounds.Get(ClipNames.Slide);
        character.hitSound = sounds.Get(ClipNames.Hit);
        character.dodgeSound = sounds.Get(ClipNames.Dodge);
        character.deathSound = sounds.Get(ClipNames.Death);
        character.victorySound = sounds.Get(ClipNames.Victory);
        character.dirtFootsteps = sounds.Get(ClipNames.DirtFootsteps);
        character.woodFootsteps = sounds.Get(ClipNames.WoodFootsteps);
    }

    /// <summary>A ring of sparks at the waist that spins and bobs, played by a clip player.</summary>
    private static SceneObject BuildInvincibleParticle()
    {
        var root = new SceneObject("InvincibleParticle");
        var ring = new SceneObject("Ring");
        ring.Node.SetParent(root.Node, false);
        ring.Node.LocalPosition = new Vector3(0, 0.9f, 0);
        var b = new MeshBuilder();
        var gold = Color.FromHex(0xFFE27A);
        var white = Color.FromHex(0xFFFFFF);
        for (int i = 0; i < 10; i++)
        {
            // Ten boxes 36 degrees apart on a circle of radius 0.55, their height following three
            // waves per turn. For i = 1 the box sits at about (0.44, 0.11, 0.32). The even count
            // keeps gold and white alternating where the ring closes.
            float a = MathF.Tau * i / 10f;
            var p = new Vector3(MathF.Cos(a) * 0.55f, 0.12f * MathF.Sin(3f * a), MathF.Sin(a) * 0.55f);
            b.Box(p, new Vector3(0.07f), i % 2 == 0 ? gold : white, EngineMath.Euler(45, a * EngineMath.Rad2Deg, 45));
        }
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.mesh = b.Build("InvincibleRing");
        renderer.materials = new[] { new Material("Sparks", Color.White) { Unlit = true } };
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        var player = root.AddComponent<AnimationPlayer>();
        // The player sits on the root and the clip finds the child by the name "Ring", so the two
        // must match. Both tracks end where they began (a full turn, a sine back at 0), which
        // makes the loop seamless; the bob peaks at 0.25 after 0.3 s.
        player.clip = new ClipSketch("Sparkle", 1.2f, loop: true, steps: 12)
            .Turn("Ring", t => new Vector3(0, 360f * t, 0))
            .Shift("Ring", t => new Vector3(0, 0.25f * ClipSketch.Wave(t), 0))
            .Clip;
        player.playAutomatically = true;
        return root;
    }
}
