namespace BrakmoorRun.Platform;

/// <summary>
/// A simple clip player without a state machine (obstacles' reactions, props): plays its default
/// <see cref="clip"/>, or one of <see cref="clips"/> by name, once or looping as the clip says,
/// moving the clip's nodes below its object and calling the clip's events.
/// </summary>
public class AnimationPlayer : Component
{
    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? clip;

    /// <summary>Further clips playable by name.</summary>
    public AnimationClip[] clips = Array.Empty<AnimationClip>();

    /// <summary>Starts the default clip when the object first becomes active.</summary>
    public bool playAutomatically;

    public float speed = 1f;

    // The binding to this copy's nodes, made when the copy is made and kept when a pool reuses it.
    [KeptOnReuse]
    private readonly RigBinding m_Rig = new();
    [KeptOnReuse]
    private readonly List<string> m_NodeNames = new();
    [KeptOnReuse]
    private PoseBuffer? m_Pose;
    [KeptOnReuse]
    private int[] m_TrackNodes = Array.Empty<int>();
    [KeptOnReuse]
    private AnimationClip? m_Bound;
    [KeptOnReuse]
    private AnimationEventDispatcher? m_Events;
    private AnimationClip? m_Playing;
    private AnimationClip? m_LastPlayed;
    private float m_Time;
    private bool m_JustStarted;

    public bool IsPlaying => m_Playing != null;

    /// <summary>The clip now playing, or the last one played.</summary>
    public AnimationClip? Current => m_Playing ?? m_LastPlayed;

    /// <summary>Normalised time of the clip now playing.</summary>
    public float NormalizedTime => m_Time;

    protected override void OnActivate()
    {
        World.Animation.Register(this);
    }

    // Copies of a template (an effect's pool) are bound to their default clip as they are made.
    protected override void OnCloned(Component source, CloneMap map)
    {
        if (clip != null && clip != m_Bound)
        {
            Bind(clip);
        }
    }

    protected override void OnStart()
    {
        if (playAutomatically)
        {
            Play();
        }
    }

    protected override void OnDeactivate() => World.Animation.Unregister(this);

    /// <summary>Plays the default clip from its start; false (and nothing) without one.</summary>
    public bool Play()
    {
        if (clip == null)
        {
            return false;
        }
        Start(clip);
        return true;
    }

    public bool Play(string clipName)
    {
        if (clip != null && clip.Name == clipName)
        {
            Start(clip);
            return true;
        }
        foreach (AnimationClip c in clips)
        {
            if (c != null && c.Name == clipName)
            {
                Start(c);
                return true;
            }
        }
        Log.Warning("AnimationPlayer on \"{0}\" has no clip \"{1}\".", SceneObject.Name, clipName);
        return false;
    }

    /// <summary>Stops where it stands; the pose stays.</summary>
    public void Stop() => m_Playing = null;

    private void Start(AnimationClip c)
    {
        if (c != m_Bound)
        {
            Bind(c);
        }
        m_Playing = c;
        m_LastPlayed = c;
        m_Time = 0f;
        m_JustStarted = true;
    }

    private void Bind(AnimationClip c)
    {
        foreach (ClipTrack track in c.Tracks)
        {
            if (!m_NodeNames.Contains(track.NodeName))
            {
                m_NodeNames.Add(track.NodeName);
            }
        }
        m_Rig.Bind(Node, m_NodeNames);
        m_Pose = m_Rig.CreateBuffer();
        m_TrackNodes = new int[c.Tracks.Count];
        for (int i = 0; i < m_TrackNodes.Length; i++)
        {
            m_TrackNodes[i] = m_NodeNames.IndexOf(c.Tracks[i].NodeName);
        }
        m_Bound = c;
        m_Events ??= new AnimationEventDispatcher(SceneObject);
        m_Events.Prepare(c);
    }

    internal void Advance(float deltaTime)
    {
        AnimationClip? c = m_Playing;
        if (c == null)
        {
            return;
        }
        float dt = deltaTime * speed;
        if (!float.IsFinite(dt) || dt < 0f)
        {
            dt = 0f;
        }
        float from = m_Time;
        m_Time += dt / c.Length;
        if (!c.Loop && m_Time > 1f)
        {
            m_Time = 1f;
        }
        m_Events ??= new AnimationEventDispatcher(SceneObject);
        ClipEventFiring.Fire(c, from, m_Time, m_JustStarted, m_Events);
        m_JustStarted = false;
        m_Rig.ResetToRest(m_Pose!);
        m_Rig.Sample(c, m_TrackNodes, c.WrapTime(m_Time), m_Pose!);
        m_Rig.Write(m_Pose!, null);
        if (!c.Loop && m_Time >= 1f && m_Playing == c)
        {
            m_Playing = null;
        }
    }
}
