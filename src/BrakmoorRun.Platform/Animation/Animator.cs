/*
 * Turns parameter values and play requests into a skeleton pose, layer by layer. Game code writes
 * parameters and requests through the public methods, each of which first has EnsureBound build
 * the runtime data for the assigned controller; nothing moves until the animation system calls
 * Advance. Advance takes each layer through requested state, time, clip events and at most one
 * transition, and then WritePose blends the layers and writes the nodes. Parameters live in one
 * float array shared by all layers, so a trigger used up by a lower layer is already clear when a
 * higher one tests it. Hooks and events run in the middle of an update and may call back in, which
 * is why Play only records a request and several steps check again afterwards.
 */
namespace BrakmoorRun.Platform;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters addressed by name hash,
/// states played by name or hash, transitions, hooks and animation events, and the pose of the rig's
/// nodes written each frame. The animation system advances it once a frame, after the frame's
/// game logic, in game time times <see cref="speed"/>. Disabling the component freezes it where it
/// stands (state, time and parameters are kept); <see cref="Stop"/> halts playback until the next
/// <see cref="Play(string, int, float)"/>.
/// </summary>
public class Animator : Component
{
    /// <summary>
    /// May be assigned or swapped at any time; the next call or update that goes through
    /// EnsureBound notices the difference from m_Bound and rebuilds everything.
    /// </summary>
    public AnimatorController? controller;

    /// <summary>Playback speed of every layer; 1 is normal, 0 holds the pose.</summary>
    public float speed = 1f;

    /// <summary>
    /// The controller that the values, layers and rig below were built from. Setting it to null
    /// forces a rebuild even when the controller is unchanged.
    /// </summary>
    private AnimatorController? m_Bound;
    /// <summary>
    /// One slot per controller parameter, in the same order. Bools and triggers are held as 0 or 1
    /// and integers as floats, so whole numbers are exact only up to 16777216; 16777217 reads back
    /// as 16777216.
    /// </summary>
    private float[] m_Values = Array.Empty<float>();
    private AnimatorLayerRuntime[] m_Layers = Array.Empty<AnimatorLayerRuntime>();
    private readonly RigBinding m_Rig = new();
    private PoseBuffer? m_Final;
    private AnimationEventDispatcher? m_Events;
    private bool m_Stopped;

    /// <summary>The hash by which parameters and states are addressed.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units: stable across runs and platforms.
        uint hash = 2166136261u;
        foreach (char c in name)
        {
            // The whole 16-bit unit goes in at once rather than byte by byte, so names with
            // characters above 255 hash differently from a byte-wise FNV-1a.
            hash ^= c;
            hash *= 16777619u;
        }
        // The bits are kept and only the sign changes, so negative ids are ordinary: "a" hashes to
        // 3826002220 and is returned as -468965076.
        return unchecked((int)hash);
    }

    public bool IsStopped => m_Stopped;

    public int LayerCount
    {
        get
        {
            EnsureBound();
            return m_Layers.Length;
        }
    }

    /// <summary>
    /// Binds early so the buffers are allocated at creation instead of at first use. Without a
    /// controller this does nothing, and a later call binds once one is assigned.
    /// </summary>
    protected override void OnCreate() => EnsureBound();

    protected override void OnActivate() => World.Animation.Register(this);

    protected override void OnDeactivate() => World.Animation.Unregister(this);

    // Parameters.

    public void SetBool(int id, bool value) => Set(id, value ? 1f : 0f, AnimatorParameterType.Bool, null);

    /// <summary>
    /// The string overloads hash the name on each call and pass it on only to make warnings
    /// readable; code that runs every frame can keep the hash and use the id overloads.
    /// </summary>
    public void SetBool(string name, bool value) => Set(StringToHash(name), value ? 1f : 0f, AnimatorParameterType.Bool, name);

    public bool GetBool(int id) => Get(id, AnimatorParameterType.Bool, null) != 0f;

    public bool GetBool(string name) => Get(StringToHash(name), AnimatorParameterType.Bool, name) != 0f;

    public void SetInteger(int id, int value) => Set(id, value, AnimatorParameterType.Int, null);

    public void SetInteger(string name, int value) => Set(StringToHash(name), value, AnimatorParameterType.Int, name);

    public int GetInteger(int id) => (int)Get(id, AnimatorParameterType.Int, null);

    public int GetInteger(string name) => (int)Get(StringToHash(name), AnimatorParameterType.Int, name);

    public void SetFloat(int id, float value) => Set(id, value, AnimatorParameterType.Float, null);

    public void SetFloat(string name, float value) => Set(StringToHash(name), value, AnimatorParameterType.Float, name);

    public float GetFloat(int id) => Get(id, AnimatorParameterType.Float, null);

    public float GetFloat(string name) => Get(StringToHash(name), AnimatorParameterType.Float, name);

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(int id) => Set(id, 1f, AnimatorParameterType.Trigger, null);

    public void SetTrigger(string name) => Set(StringToHash(name), 1f, AnimatorParameterType.Trigger, name);

    public void ResetTrigger(int id) => Set(id, 0f, AnimatorParameterType.Trigger, null);

    public void ResetTrigger(string name) => Set(StringToHash(name), 0f, AnimatorParameterType.Trigger, name);

    /// <summary>Whether a trigger is still waiting for a transition.</summary>
    public bool IsTriggerSet(int id) => Get(id, AnimatorParameterType.Trigger, null) != 0f;

    /// <summary>
    /// Asks the controller directly instead of going through ParameterIndex, so probing for an
    /// absent parameter logs nothing. EnsureBound must come first, as it makes m_Bound non-null.
    /// </summary>
    public bool HasParameter(int id) => EnsureBound() && m_Bound!.IndexOfParameter(id) >= 0;

    // States.

    /// <summary>
    /// Goes to a state at the next animation update, cutting any cross-fade: the current state's exit
    /// hooks run, then the new state's enter hooks, and playback starts at
    /// <paramref name="normalizedTime"/>. With layer −1 the first layer that has the state is used.
    /// Playing the current state starts it again.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) => Play(stateNameHash, layer, normalizedTime, null);

    public bool HasState(int layer, int stateNameHash) => EnsureBound() && m_Bound!.HasState(layer, stateNameHash);

    /// <summary>Halts playback where it stands, pose and parameters kept, until the next Play.</summary>
    public void Stop() => m_Stopped = true;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!EnsureBound() || layer < 0 || layer >= m_Layers.Length)
        {
            return default;
        }
        AnimatorLayerRuntime rt = m_Layers[layer];
        // A requested state is reported before it has been entered, so a caller that has just
        // called Play sees the new state and its start time, not the one about to be left.
        AnimatorState? shown = rt.pending ?? rt.current;
        float time = rt.pending != null ? rt.pendingTime : rt.time;
        return new AnimatorStateInfo(shown, time, shown == null ? 0f : StateSpeed(shown));
    }

    public bool IsInTransition(int layer) => EnsureBound() && layer >= 0 && layer < m_Layers.Length && m_Layers[layer].InTransition;

    public float GetLayerWeight(int layer) => EnsureBound() && layer >= 0 && layer < m_Layers.Length ? m_Layers[layer].weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (EnsureBound() && layer >= 0 && layer < m_Layers.Length)
        {
            // WritePose uses the weight as a blend factor, hence the limit to 0..1. It reads the
            // weights of layers above 0 only; layer 0 is the base and shows in full.
            m_Layers[layer].weight = EngineMath.Clamp01(weight);
        }
    }

    /// <summary>Back to the controller's defaults: every layer in its default state, parameters reset, rest pose.</summary>
    public void Rebind()
    {
        // Clearing m_Bound makes EnsureBound start over with the same controller. The rest pose is
        // restored first, while the rig still has its old binding. The abandoned states get no
        // exit hooks, and the default states' enter hooks run at the next update.
        m_Bound = null;
        m_Rig.RestoreRest();
        EnsureBound();
    }

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!EnsureBound())
        {
            Log.Warning("Animator on \"{0}\" has no controller to play \"{1}\" on.", SceneObject.Name, name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // A layer number beyond the last one skips every pass and ends at the warning, just like
        // an unknown state.
        for (int l = 0; l < m_Layers.Length; l++)
        {
            if (layer >= 0 && l != layer)
            {
                continue;
            }
            AnimatorState? state = m_Layers[l].layer.FindState(hash);
            if (state != null)
            {
                // There is one request slot per layer, so the last call before an update wins:
                // after Play("A") and Play("B") on the same layer, only B is entered and A's hooks
                // never run.
                m_Layers[l].pending = state;
                m_Layers[l].pendingTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
                // Only a successful request ends a Stop; a name that isn't found leaves the
                // animator halted.
                m_Stopped = false;
                return;
            }
            if (layer >= 0)
            {
                break;
            }
        }
        Log.Warning("Animator on \"{0}\": controller \"{1}\" has no state \"{2}\" on layer {3}.", SceneObject.Name, m_Bound!.Name, name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture), layer);
    }

    private void Set(int id, float value, AnimatorParameterType type, string? name)
    {
        int index = ParameterIndex(id, type, name);
        if (index >= 0)
        {
            m_Values[index] = value;
        }
    }

    private float Get(int id, AnimatorParameterType type, string? name)
    {
        // A failed lookup has already logged its warning. Reads then give 0, which the callers see
        // as false or zero, and Set drops the write.
        int index = ParameterIndex(id, type, name);
        return index >= 0 ? m_Values[index] : 0f;
    }

    private int ParameterIndex(int id, AnimatorParameterType type, string? name)
    {
        if (!EnsureBound())
        {
            Log.Warning("Animator on \"{0}\" has no controller for parameter \"{1}\".", SceneObject.Name, name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return -1;
        }
        int index = m_Bound!.IndexOfParameter(id);
        if (index < 0)
        {
            Log.Warning("Animator on \"{0}\": controller \"{1}\" has no parameter \"{2}\".", SceneObject.Name, m_Bound.Name, name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return -1;
        }
        AnimatorParameterType actual = m_Bound.Parameters[index].Type;
        // Bools and triggers may be addressed as each other. The declared type still decides what
        // happens afterwards: Take clears a trigger set through SetBool, but a bool set through
        // SetTrigger stays set.
        bool compatible = actual == type || (actual == AnimatorParameterType.Bool && type == AnimatorParameterType.Trigger) || (actual == AnimatorParameterType.Trigger && type == AnimatorParameterType.Bool);
        if (!compatible)
        {
            Log.Warning("Animator on \"{0}\": parameter \"{1}\" of \"{2}\" is a {3}, not a {4}.", SceneObject.Name, m_Bound.Parameters[index].Name, m_Bound.Name, actual, type);
            return -1;
        }
        return index;
    }

    /// <summary>Binds to the controller when it was set or changed; false without one.</summary>
    private bool EnsureBound()
    {
        if (controller == null)
        {
            return false;
        }
        if (controller == m_Bound)
        {
            return true;
        }
        controller.Freeze();
        m_Bound = controller;
        // The rig must be bound before the buffer and the layer runtimes are made, because both
        // are created from it.
        m_Rig.Bind(Node, controller.NodeNames);
        m_Final = m_Rig.CreateBuffer();
        m_Values = new float[controller.Parameters.Count];
        for (int i = 0; i < m_Values.Length; i++)
        {
            m_Values[i] = controller.Parameters[i].DefaultValue;
        }
        m_Layers = new AnimatorLayerRuntime[controller.Layers.Count];
        for (int l = 0; l < m_Layers.Length; l++)
        {
            // Enter hooks are only marked as due here. Binding can happen inside a plain getter,
            // where running game code would be a surprise, so AdvanceLayer calls them at the next
            // update.
            var rt = new AnimatorLayerRuntime(controller.Layers[l], m_Rig)
            {
                current = controller.Layers[l].DefaultState,
                justEntered = true,
                enterHooksPending = true,
            };
            m_Layers[l] = rt;
            foreach (AnimatorState state in controller.Layers[l].States)
            {
                Events.Prepare(state.Motion);
            }
        }
        m_Stopped = false;
        return true;
    }

    /// <summary>One animation update: requested plays, time, events, transitions and hooks, then the pose.</summary>
    internal void Advance(float deltaTime)
    {
        // A stopped animator returns before WritePose too, so its nodes are not written at all
        // while it is halted.
        if (!EnsureBound() || m_Stopped)
        {
            return;
        }
        float dt = deltaTime * speed;
        // Negative products also become 0, so a negative speed holds the pose instead of playing
        // backwards. Zero time multiplied by an infinite speed is NaN, which the finite test
        // catches.
        if (!float.IsFinite(dt) || dt < 0f)
        {
            // An infinite speed (a speed of 1 / time scale at time scale 0) holds the pose.
            dt = 0f;
        }
        AnimatorController bound = m_Bound!;
        for (int l = 0; l < m_Layers.Length; l++)
        {
            AdvanceLayer(m_Layers[l], l, dt);
            // After a switch to another controller, the index would point into a different set of
            // layers. Returning here also skips WritePose, so the nodes keep the pose of the
            // previous update.
            if (m_Bound != bound || m_Stopped)
            {
                // A hook rebound or stopped the animator; the rest waits for the next update.
                return;
            }
        }
        WritePose();
    }

    private void AdvanceLayer(AnimatorLayerRuntime rt, int layerIndex, float dt)
    {
        // The default state's enter hooks run at the first update, unless a Play came before it;
        // that state is then replaced without having been entered.
        if (rt.enterHooksPending && rt.current != null && rt.pending == null)
        {
            rt.enterHooksPending = false;
            CallEnter(rt.current, rt, layerIndex);
        }
        if (rt.pending != null)
        {
            AnimatorState next = rt.pending;
            // Cleared before any hook runs, so that a non-null value after CallEnter can only be a
            // new request.
            rt.pending = null;
            // Exit hooks run only for a state whose enter hooks ran, which keeps the two paired
            // for hooks that set something up and undo it.
            if (rt.current != null && !rt.enterHooksPending)
            {
                CallExit(rt.current, rt, layerIndex);
            }
            rt.enterHooksPending = false;
            // The fading state had its exit hooks called when its transition was taken, so it can
            // be dropped without another call.
            rt.from = null;
            rt.current = next;
            rt.time = rt.pendingTime;
            // With both times equal, a start beyond an exit point does not count as having just
            // passed over it.
            rt.previousTime = rt.time;
            rt.justEntered = true;
            CallEnter(next, rt, layerIndex);
            if (rt.pending != null)
            {
                // The enter hook asked for another state; it is taken at the next update.
                return;
            }
        }
        if (rt.current == null)
        {
            return;
        }
        AnimatorState current = rt.current;
        float from = rt.time;
        // Time counts clip lengths and is not wrapped, so 2.25 is a quarter into the third pass.
        // With a length of 2, a step of 0.1 at state speed 1 adds 0.05.
        rt.time += dt * StateSpeed(current) / current.Length;
        rt.previousTime = from;
        ClipEventFiring.Fire(current.Motion, from, rt.time, rt.justEntered, Events);
        rt.justEntered = false;
        if (rt.from != null)
        {
            // The state being left keeps playing and firing its events while it fades. The fade
            // itself runs on dt without the state's speed: with a duration of 0.25 and steps of
            // 0.1 it ends at the third update after the one that took the transition.
            AnimatorState fading = rt.from;
            float fadeFrom = rt.fromTime;
            rt.fromTime += dt * StateSpeed(fading) / fading.Length;
            ClipEventFiring.Fire(fading.Motion, fadeFrom, rt.fromTime, false, Events);
            rt.fadeElapsed += dt;
            if (rt.fadeElapsed >= rt.fadeDuration)
            {
                rt.from = null;
            }
        }
        // An event handler fired above may have called Play; such a request takes precedence over
        // the transitions and is served at the next update.
        if (rt.current == current && rt.pending == null)
        {
            TryTransition(rt, layerIndex);
        }
    }

    private void TryTransition(AnimatorLayerRuntime rt, int layerIndex)
    {
        // Nothing is tested during a cross-fade. A trigger set in the meantime is not lost; it
        // stays set and can be taken once the fade is over.
        if (rt.InTransition)
        {
            return;
        }
        AnimatorState current = rt.current!;
        IReadOnlyList<AnimatorStateTransition> any = rt.layer.AnyStateTransitions;
        // Any-state transitions are tried before the state's own, and in each list the first that
        // passes wins, so their order is their priority.
        for (int i = 0; i < any.Count; i++)
        {
            AnimatorStateTransition t = any[i];
            // Without the self check, an any-state transition on a bool that stays true would keep
            // restarting its own destination.
            if ((t.Destination != current || t.CanTransitionToSelf) && Passes(t, rt))
            {
                Take(t, rt, layerIndex);
                return;
            }
        }
        IReadOnlyList<AnimatorStateTransition> own = current.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (Passes(own[i], rt))
            {
                Take(own[i], rt, layerIndex);
                return;
            }
        }
    }

    /// <summary>
    /// The exit time and all conditions must hold together. A transition with neither passes at
    /// once. The parameter, threshold and mode arrays are read by the same index, and the parameter
    /// entries are positions in m_Values, not hashes.
    /// </summary>
    private bool Passes(AnimatorStateTransition t, AnimatorLayerRuntime rt)
    {
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, rt.previousTime, rt.time))
        {
            return false;
        }
        int[] parameters = t.conditionParameters;
        for (int i = 0; i < parameters.Length; i++)
        {
            float v = m_Values[parameters[i]];
            float threshold = t.conditionThresholds[i];
            bool ok = t.conditionModes[i] switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > threshold,
                AnimatorConditionMode.Less => v < threshold,
                AnimatorConditionMode.Equals => v == threshold,
                AnimatorConditionMode.NotEqual => v != threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private static bool ExitTimeReached(float exitTime, float previous, float now)
    {
        if (now < exitTime)
        {
            return false;
        }
        // From 1 upwards the exit time is a single point counted from the start of the state: 1.5
        // is reached halfway through the second pass and stays reached.
        if (exitTime >= 1f)
        {
            return true;
        }
        // Below 1 the point recurs every loop: past it in this loop, or passed over by a long frame.
        float fraction = now - MathF.Floor(now);
        // With exit time 0.75, going from 1.5 to 2.25 gives a fraction of only 0.25, but the
        // floors rise from 0 to 1, so the point at 1.75 was passed. Going from 2.0 to 2.25 gives 1
        // both times, so it was not.
        return fraction >= exitTime || MathF.Floor(now - exitTime) > MathF.Floor(previous - exitTime);
    }

    private void Take(AnimatorStateTransition t, AnimatorLayerRuntime rt, int layerIndex)
    {
        int[] parameters = t.conditionParameters;
        for (int i = 0; i < parameters.Length; i++)
        {
            // Only the triggers this transition tests are used up, and before any hook runs, so a
            // hook that sets one again keeps it set for a later transition.
            if (m_Bound!.Parameters[parameters[i]].Type == AnimatorParameterType.Trigger)
            {
                m_Values[parameters[i]] = 0f;
            }
        }
        AnimatorState left = rt.current!;
        // Runs while current and time still belong to the state being left, so its hooks are given
        // the time at which it ended.
        CallExit(left, rt, layerIndex);
        if (t.Duration > 0f)
        {
            rt.from = left;
            // The old state carries on from where it was. The fade starts at 0 and first advances
            // at the next update, so the pose written in this one still gives the old state a
            // blend factor of 1.
            rt.fromTime = rt.time;
            rt.fadeElapsed = 0f;
            rt.fadeDuration = t.Duration;
        }
        else
        {
            rt.from = null;
        }
        rt.current = t.Destination;
        rt.time = t.Offset;
        rt.previousTime = t.Offset;
        // Tells the next update's event firing that the state is new. No time passes in the new
        // state during this update.
        rt.justEntered = true;
        CallEnter(t.Destination, rt, layerIndex);
    }

    /// <summary>
    /// The state's own speed times its speed parameter, if it has one: 2 with a parameter of 0.5
    /// gives 1. An index outside the values, such as a negative one, means no parameter, and a
    /// non-finite result holds the state still.
    /// </summary>
    private float StateSpeed(AnimatorState state)
    {
        float s = state.Speed;
        if (state.speedParameterIndex >= 0 && state.speedParameterIndex < m_Values.Length)
        {
            s *= m_Values[state.speedParameterIndex];
        }
        return float.IsFinite(s) ? s : 0f;
    }

    private void CallEnter(AnimatorState state, AnimatorLayerRuntime rt, int layerIndex)
    {
        IReadOnlyList<AnimationStateHook> hooks = state.Hooks;
        for (int i = 0; i < hooks.Count; i++)
        {
            // Each hook is guarded separately, so one that throws is reported without keeping the
            // others from running or leaving the state change half done. CallExit does the same.
            try
            {
                hooks[i].OnStateEnter(this, new AnimatorStateInfo(state, rt.time, StateSpeed(state)), layerIndex);
            }
            catch (Exception e)
            {
                World.ReportException(e);
            }
        }
    }

    private void CallExit(AnimatorState state, AnimatorLayerRuntime rt, int layerIndex)
    {
        IReadOnlyList<AnimationStateHook> hooks = state.Hooks;
        for (int i = 0; i < hooks.Count; i++)
        {
            try
            {
                hooks[i].OnStateExit(this, new AnimatorStateInfo(state, rt.time, StateSpeed(state)), layerIndex);
            }
            catch (Exception e)
            {
                World.ReportException(e);
            }
        }
    }

    /// <summary>
    /// Created on first use, which is normally while binding, and kept when the controller changes
    /// because it depends only on the object.
    /// </summary>
    private AnimationEventDispatcher Events => m_Events ??= new AnimationEventDispatcher(SceneObject);

    private void WritePose()
    {
        if (m_Rig.Count == 0)
        {
            return;
        }
        PoseBuffer final = m_Final!;
        // Starting from rest each time gives nodes that no clip moves their rest pose instead of
        // what an earlier state left there.
        m_Rig.ResetToRest(final);
        for (int l = 0; l < m_Layers.Length; l++)
        {
            AnimatorLayerRuntime rt = m_Layers[l];
            if (rt.current == null)
            {
                continue;
            }
            // Layer 0 samples straight into the final buffer, already reset above. Higher layers
            // need their own buffer, so that their cross-fade is finished before the result is
            // blended in by weight.
            PoseBuffer pose = l == 0 ? final : rt.pose;
            if (l > 0)
            {
                m_Rig.ResetToRest(pose);
            }
            m_Rig.Sample(rt.current.Motion, rt.current.trackNodes, WrapTime(rt.current, rt.time), pose);
            if (rt.from != null && rt.fadeDuration > 0f)
            {
                m_Rig.ResetToRest(rt.fromPose);
                m_Rig.Sample(rt.from.Motion, rt.from.trackNodes, WrapTime(rt.from, rt.fromTime), rt.fromPose);
                // The factor is the old state's share and falls as the fade runs: 0.1 into a fade
                // of 0.25 gives 0.6. AdvanceLayer ends the fade once the elapsed time reaches the
                // duration, so it stays above 0 here.
                pose.BlendTowards(rt.fromPose, 1f - rt.fadeElapsed / rt.fadeDuration, null);
            }
            if (l > 0)
            {
                // Layers are applied in order, so a later one goes over the earlier ones, within
                // its node mask.
                final.BlendTowards(pose, rt.weight, rt.layer.nodeMask);
            }
        }
        m_Rig.Write(final, null);
    }

    /// <summary>
    /// A state without a clip has no time to wrap and is sampled at 0.
    /// </summary>
    private static float WrapTime(AnimatorState state, float time) => state.Motion?.WrapTime(time) ?? 0f;
}
