using System.Collections;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Runner;

/// <summary>
/// The runner's model: its animation controller, its sounds (played once each on the model's audio
/// source), footsteps and landings by the surface underfoot, the invincibility look, and the end of
/// the leaving-the-house intro. The run cycle's and the jump's animation events call
/// <see cref="Footstep"/> and <see cref="JumpLand"/>.
/// </summary>
public class Character : Component
{
    public static readonly int Starting = Animator.StringToHash("Starting");

    public Animator? animator;
    public TrackManager? trackManager;
    public SceneObject? invincibleParticle;
    private SceneObject? _activeParticle;
    public AudioClip[] jumpSound = Array.Empty<AudioClip>();
    public AudioClip[] jumpLandDirtSound = Array.Empty<AudioClip>();
    public AudioClip[] jumpLandWoodSound = Array.Empty<AudioClip>();
    public AudioClip? slideSound;
    public AudioClip? hitSound;
    public AudioClip? dodgeSound;
    public AudioClip? deathSound;
    public AudioClip? victorySound;
    public AudioClip[] dirtFootsteps = Array.Empty<AudioClip>();
    public AudioClip[] woodFootsteps = Array.Empty<AudioClip>();

    private readonly List<CharacterRenderer> m_Renderers = new(16);
    // One glow fade per glowing renderer, made with the model and restarted at each change, with
    // the handle of its last task: the protection item's glow allocates nothing.
    private readonly List<ShineRoutine> m_Shines = new(16);
    private readonly List<TimedTask?> m_ShineTasks = new(16);
    private float m_GlowTarget;

#pragma warning disable IDE1006 // the given name of the property
    /// <summary>The audio source on the character's object; every runner sound plays once on it.</summary>
    public AudioSource? audioSource => GetComponent<AudioSource>();
#pragma warning restore IDE1006

    /// <summary>The invincibility particle now shown, or none.</summary>
    public SceneObject? ActiveParticle => _activeParticle;

    // The invincibility effect comes from its pool, filled before a run needs it.
    protected override void OnCreate()
    {
        if (invincibleParticle != null)
        {
            World.Prewarm(invincibleParticle, 1);
        }
        m_Renderers.Clear();
        SceneObject.GetComponentsInChildren(m_Renderers, includeInactive: true);
        int glowing = 0;
        foreach (CharacterRenderer renderer in m_Renderers)
        {
            glowing += renderer.materials.Length > 1 ? 1 : 0;
        }
        MakeShines(glowing);
    }

    private void MakeShines(int count)
    {
        while (m_Shines.Count < count)
        {
            m_Shines.Add(new ShineRoutine(this));
            m_ShineTasks.Add(TimedTask.Finished());
        }
    }

    // A fade of the same renderer still under way gives way to the new one, which starts from where it stands.
    private void StartShine(int index, Material material, float time, float value)
    {
        MakeShines(index + 1);
        TimedTask? previous = m_ShineTasks[index];
        StopTask(previous);
        m_ShineTasks[index] = StartTask(m_Shines[index].Restart(material, time, value), previous);
    }

    public void Footstep() => PlayBySurface(dirtFootsteps, woodFootsteps);

    public void JumpLand() => PlayBySurface(jumpLandDirtSound, jumpLandWoodSound);

    public void EndLeavingTheHouse() => animator?.SetBool(Starting, false);

    public void Invincible(bool isInvincible)
    {
        float value = isInvincible ? 6f : 0f;
        m_GlowTarget = value;
        m_Renderers.Clear();
        SceneObject.GetComponentsInChildren(m_Renderers);
        int shine = 0;
        foreach (CharacterRenderer renderer in m_Renderers)
        {
            if (renderer.materials.Length > 1)
            {
                StartShine(shine++, renderer.materials[1], 1f, value);
            }
            if (isInvincible && invincibleParticle != null && _activeParticle == null)
            {
                _activeParticle = World.Spawn(invincibleParticle, Node);
            }
            else if (_activeParticle != null && !isInvincible)
            {
                _activeParticle.Destroy();
                _activeParticle = null;
            }
        }
    }

    public IEnumerator Shine(Material material, float time, float value)
    {
        float start = material.GetFloat(CharacterRenderer.FresnelPowerProperty);
        float elapsed = 0f;
        while (elapsed < time)
        {
            material.SetFloat(CharacterRenderer.FresnelPowerProperty, start + (value - start) * elapsed / time);
            elapsed += World.Clock.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        material.SetFloat(CharacterRenderer.FresnelPowerProperty, value);
    }

    /// <summary><see cref="Shine"/> as an object restarted for every fade.</summary>
    private sealed class ShineRoutine : IEnumerator
    {
        private readonly Character m_Owner;
        private Material? m_Material;
        private float m_Time;
        private float m_Value;
        private float m_Start;
        private float m_Elapsed;
        private bool m_Begun;

        public ShineRoutine(Character owner) => m_Owner = owner;

        public object Current => Wait.EndOfFrame;

        public ShineRoutine Restart(Material material, float time, float value)
        {
            m_Material = material;
            m_Time = time;
            m_Value = value;
            m_Begun = false;
            return this;
        }

        public bool MoveNext()
        {
            Material material = m_Material!;
            if (!m_Begun)
            {
                m_Begun = true;
                m_Start = material.GetFloat(CharacterRenderer.FresnelPowerProperty);
                m_Elapsed = 0f;
            }
            if (m_Elapsed < m_Time)
            {
                material.SetFloat(CharacterRenderer.FresnelPowerProperty, m_Start + (m_Value - m_Start) * m_Elapsed / m_Time);
                m_Elapsed += m_Owner.World.Clock.DeltaTime;
                return true;
            }
            material.SetFloat(CharacterRenderer.FresnelPowerProperty, m_Value);
            return false;
        }

        public void Reset()
        {
            m_Begun = false;
        }
    }

    protected override void OnDeactivate()
    {
        // Deactivation ends the fades half-way; the look they were heading for must still hold,
        // or a run that ends while the glow fades out starts the next one glowing.
        m_Renderers.Clear();
        SceneObject.GetComponentsInChildren(m_Renderers, includeInactive: true);
        foreach (CharacterRenderer renderer in m_Renderers)
        {
            if (renderer.materials.Length > 1)
            {
                renderer.materials[1].SetFloat(CharacterRenderer.FresnelPowerProperty, m_GlowTarget);
            }
        }
    }

    private void PlayBySurface(AudioClip[] dirt, AudioClip[] wood)
    {
        TrackSegment? segment = trackManager?.CurrentSegment;
        if (segment == null)
        {
            return;
        }
        AudioClip[]? clips = segment.surface switch
        {
            Surface.DIRT => dirt,
            Surface.WOOD => wood,
            _ => null,
        };
        if (clips == null || clips.Length == 0)
        {
            return;
        }
        audioSource?.PlayOneShot(clips[World.Random.Range(0, clips.Length)]);
    }
}
