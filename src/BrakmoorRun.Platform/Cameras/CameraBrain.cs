using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// Drives the <see cref="Camera"/> on its own object from the virtual cameras: each late frame it
/// picks the active one with the highest priority (the most recently activated on a tie), lets it
/// work out its view, and sets the camera's pose and lens (both fields of view) from it. When the choice changes
/// it blends position, rotation and field of view from where the camera was over
/// <see cref="defaultBlend"/> seconds, or the time a matching <see cref="customBlends"/> entry gives.
/// Runs in the late callbacks, after the frame's movement. Late callbacks run in activation order,
/// so something that moves a followed target in its own late callback either is activated before
/// the brain or calls <see cref="ManualUpdate"/> after moving it.
/// </summary>
public class CameraBrain : Component
{
    public float defaultBlend = 1f;
    public BlendCurve blendCurve = BlendCurve.EaseInOut;
    public List<CameraBlend> customBlends = new();

    /// <summary>Blends and damping run in real time, so they go on while the game is paused.</summary>
    public bool ignoreTimeScale = true;

    private VirtualCamera? m_Live;
    private bool m_Blending;
    private float m_BlendTime;
    private float m_BlendElapsed;
    private Vector3 m_FromPosition;
    private Quaternion m_FromRotation = Quaternion.Identity;
    private float m_FromFieldOfView;
    private float m_FromMinHorizontal;
    private int m_LastFrame = -1;

    /// <summary>The virtual camera shown (or being blended to).</summary>
    public VirtualCamera? ActiveVirtualCamera => m_Live;

    public bool IsBlending => m_Blending;

    /// <summary>0 to 1 through the current blend (eased); 1 when not blending.</summary>
    public float BlendWeight => m_Blending ? Weight(m_BlendElapsed / m_BlendTime) : 1f;

    public Camera? OutputCamera => GetComponent<Camera>();

    /// <summary>
    /// Sets the camera from the virtual cameras now (callers that move a target in their own late
    /// callback). Run again in a frame, it takes the new target poses without advancing blends or
    /// damping a second time.
    /// </summary>
    public void ManualUpdate()
    {
        int frame = World.Clock.FrameCount;
        float deltaTime = m_LastFrame == frame ? 0f : ignoreTimeScale ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime;
        m_LastFrame = frame;
        Step(deltaTime);
    }

    protected override void OnLateUpdate() => ManualUpdate();

    private void Step(float deltaTime)
    {
        VirtualCamera? best = ChooseLive();
        if (best == null)
        {
            m_Live = null;
            m_Blending = false;
            return;
        }
        Camera? camera = OutputCamera;
        bool snap = best != m_Live;
        if (best != m_Live)
        {
            float time = m_Live == null || camera == null ? 0f : BlendTimeFor(m_Live, best);
            if (time > 0f)
            {
                // Blend from where the camera is now, which also covers a change in the middle of a blend.
                m_FromPosition = Node.Position;
                m_FromRotation = Node.Rotation;
                m_FromFieldOfView = camera!.fieldOfView;
                m_FromMinHorizontal = camera.minHorizontalFieldOfView;
                m_BlendTime = time;
                m_BlendElapsed = 0f;
                m_Blending = true;
            }
            else
            {
                m_Blending = false;
            }
            m_Live = best;
        }
        else if (m_Blending)
        {
            m_BlendElapsed += deltaTime;
        }
        best.UpdateState(deltaTime, snap);
        Vector3 position = best.StatePosition;
        Quaternion rotation = best.StateRotation;
        float fieldOfView = best.fieldOfView;
        float minHorizontal = best.minHorizontalFieldOfView;
        if (m_Blending)
        {
            float t = m_BlendElapsed / m_BlendTime;
            if (t >= 1f)
            {
                m_Blending = false;
            }
            else
            {
                float w = Weight(t);
                position = EngineMath.Lerp(m_FromPosition, position, w);
                rotation = Quaternion.Slerp(m_FromRotation, rotation, w);
                fieldOfView = EngineMath.LerpUnclamped(m_FromFieldOfView, fieldOfView, w);
                minHorizontal = EngineMath.LerpUnclamped(m_FromMinHorizontal, minHorizontal, w);
            }
        }
        Node.SetPositionAndRotation(position, rotation);
        if (camera != null)
        {
            camera.fieldOfView = fieldOfView;
            camera.minHorizontalFieldOfView = minHorizontal;
        }
    }

    private VirtualCamera? ChooseLive()
    {
        List<VirtualCamera> active = VirtualCamera.ActiveIn(World);
        VirtualCamera? best = null;
        for (int i = 0; i < active.Count; i++)
        {
            VirtualCamera c = active[i];
            if (best == null || c.priority > best.priority || (c.priority == best.priority && c.ActivationStamp > best.ActivationStamp))
            {
                best = c;
            }
        }
        return best;
    }

    /// <summary>The blend time from one camera to another: an exact pair, then from-any, then any-to, then the default.</summary>
    public float BlendTimeFor(VirtualCamera from, VirtualCamera to)
    {
        string fromName = from.SceneObject.Name;
        string toName = to.SceneObject.Name;
        float? fromAny = null;
        float? anyTo = null;
        foreach (CameraBlend blend in customBlends)
        {
            bool fromMatch = blend.From == fromName;
            bool toMatch = blend.To == toName;
            if (fromMatch && toMatch)
            {
                return MathF.Max(0f, blend.Time);
            }
            if (fromMatch && blend.To == CameraBlend.Any)
            {
                fromAny ??= blend.Time;
            }
            else if (toMatch && blend.From == CameraBlend.Any)
            {
                anyTo ??= blend.Time;
            }
        }
        return MathF.Max(0f, fromAny ?? anyTo ?? defaultBlend);
    }

    private float Weight(float t)
    {
        t = EngineMath.Clamp01(t);
        return blendCurve == BlendCurve.Linear ? t : t * t * (3f - 2f * t);
    }
}
