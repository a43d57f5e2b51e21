/*
 * Turns a clip's event into calls on the components of one object. Dispatch first rebuilds its
 * lists through Refresh if the component count has changed, then calls the receivers, then the
 * bindings stored under the event's function name. Resolve makes those bindings on a name's first
 * use, or earlier when Prepare is given the clip, and FindMethod does the reflection behind it.
 * Each Binding wraps one component's method in a typed delegate, so firing an event again needs no
 * further search.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace BrakmoorRun.Platform;

/// <summary>
/// Delivers a clip's events to the components of one object: receivers hear every event, and the
/// public operation named by the event is called on each component that has one. The lookups are
/// made once per event name and kept until the object's components change.
/// </summary>
internal sealed class AnimationEventDispatcher
{
    /// <summary>
    /// Shared by all dispatchers, so objects with the same component types search each type and
    /// name once. A null result is stored too, which spares repeated searches for a method the type
    /// lacks.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_Methods = new();

    private readonly SceneObject m_Owner;
    private readonly List<IAnimationEventReceiver> m_Receivers = new();
    private readonly Dictionary<string, Binding[]> m_Named = new();
    /// <summary>
    /// Names already warned about; cleared by Refresh, so a name may warn again after the
    /// components change.
    /// </summary>
    private readonly HashSet<string> m_Unheard = new();
    /// <summary>
    /// No real count equals -1, so the first Dispatch or Prepare builds the lists.
    /// </summary>
    private int m_ComponentCount = -1;

    public AnimationEventDispatcher(SceneObject owner)
    {
        m_Owner = owner;
    }

    public void Dispatch(AnimationEvent animationEvent)
    {
        if (m_Owner.Components.Count != m_ComponentCount)
        {
            Refresh();
        }
        bool heard = false;
        // Indexing tolerates a handler whose own dispatch rebuilds this list; a foreach over it
        // would throw on the next step.
        for (int i = 0; i < m_Receivers.Count; i++)
        {
            IAnimationEventReceiver receiver = m_Receivers[i];
            // Activity is checked at each event, not when the list is built, so switching a
            // component on or off needs no refresh. A component skipped here does not count as
            // having heard the event.
            if (receiver is Component { IsActiveAndEnabled: false })
            {
                continue;
            }
            // Set before the call, so a handler that throws still counts. Its exception is
            // reported and the remaining components get their turn.
            heard = true;
            try
            {
                receiver.OnAnimationEvent(animationEvent);
            }
            catch (Exception e)
            {
                World.ReportException(e);
            }
        }
        if (!m_Named.TryGetValue(animationEvent.FunctionName, out Binding[]? bindings))
        {
            bindings = Resolve(animationEvent.FunctionName);
            // An empty result is kept as well, so a name without any method is resolved only once.
            m_Named[animationEvent.FunctionName] = bindings;
        }
        // The array is never changed after it is made. If a handler causes a refresh, new arrays
        // go into the dictionary and this loop finishes on the old one. A receiver that also has a
        // method of the event's name is called in both loops.
        foreach (Binding binding in bindings)
        {
            if (!binding.target.IsActiveAndEnabled)
            {
                continue;
            }
            heard = true;
            try
            {
                binding.Invoke(animationEvent);
            }
            catch (Exception e)
            {
                World.ReportException(e);
            }
        }
        // Add returns false for a name already in the set, so a clip that loops does not repeat
        // the warning each time round.
        if (!heard && m_Unheard.Add(animationEvent.FunctionName))
        {
            Log.Warning("Animation event \"{0}\" on \"{1}\" has no receiver.", animationEvent.FunctionName, m_Owner.Name);
        }
    }

    /// <summary>
    /// Looks up the operations the clip's events name now, so the first time each one fires (mid-run)
    /// finds them ready instead of searching by reflection.
    /// </summary>
    public void Prepare(AnimationClip? clip)
    {
        if (clip == null)
        {
            return;
        }
        // Refreshing first binds the names to the present components. It also sets the count, so
        // the next Dispatch does not rebuild everything unless the count changes again.
        if (m_Owner.Components.Count != m_ComponentCount)
        {
            Refresh();
        }
        IReadOnlyList<AnimationEvent> events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            string name = events[i].FunctionName;
            if (!m_Named.ContainsKey(name))
            {
                m_Named[name] = Resolve(name);
            }
        }
    }

    private void Refresh()
    {
        m_ComponentCount = m_Owner.Components.Count;
        m_Receivers.Clear();
        // The names already looked up are looked up again against the new components, not forgotten.
        string[] known = m_Named.Count == 0 ? Array.Empty<string>() : m_Named.Keys.ToArray();
        // Must follow the copy of the keys above, which would otherwise come out empty and lose
        // the names that Prepare had made ready.
        m_Named.Clear();
        m_Unheard.Clear();
        foreach (Component c in m_Owner.Components)
        {
            if (c is IAnimationEventReceiver receiver && !c.IsDestroyed)
            {
                m_Receivers.Add(receiver);
            }
        }
        foreach (string name in known)
        {
            m_Named[name] = Resolve(name);
        }
    }

    private Binding[] Resolve(string functionName)
    {
        var found = new List<Binding>();
        foreach (Component c in m_Owner.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            // The key is the component's runtime type, so methods it inherits are found too. The
            // lambda is static and captures nothing, so a cached lookup creates no closure.
            MethodInfo? method = s_Methods.GetOrAdd((c.GetType(), functionName), static key => FindMethod(key.Item1, key.Item2));
            if (method != null)
            {
                found.Add(new Binding(c, method));
            }
        }
        return found.ToArray();
    }

    /// <summary>
    /// A method with one accepted parameter wins over one with none, whichever is listed first:
    /// given Step() and Step(int), Step(int) is chosen. Among several one-parameter overloads the
    /// last one listed wins.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name)
    {
        MethodInfo? best = null;
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // The && binds tighter than the ||, so the last part rejects a method that returns
            // neither void nor IEnumerator.
            if (m.Name != name || m.IsGenericMethod || m.ReturnType != typeof(void) && m.ReturnType != typeof(System.Collections.IEnumerator))
            {
                continue;
            }
            ParameterInfo[] p = m.GetParameters();
            if (p.Length == 0)
            {
                best ??= m;
            }
            else if (p.Length == 1 && Binding.Accepts(p[0].ParameterType))
            {
                best = m;
            }
        }
        return best;
    }

    /// <summary>
    /// Pairs a component with its method. At most one of the delegate fields is set, according to
    /// the method's parameter and return type.
    /// </summary>
    private sealed class Binding
    {
        public readonly Component target;
        private readonly Action? m_NoArgument;
        private readonly Action<AnimationEvent>? m_Event;
        private readonly Action<int>? m_Int;
        private readonly Action<float>? m_Float;
        private readonly Action<string?>? m_String;
        private readonly Func<System.Collections.IEnumerator>? m_Task;

        public Binding(Component target, MethodInfo method)
        {
            this.target = target;
            ParameterInfo[] p = method.GetParameters();
            if (method.ReturnType == typeof(System.Collections.IEnumerator))
            {
                // An operation that is a timed task runs as one on its component.
                if (p.Length == 0)
                {
                    m_Task = method.CreateDelegate<Func<System.Collections.IEnumerator>>(target);
                }
                return;
            }
            if (p.Length == 0)
            {
                m_NoArgument = method.CreateDelegate<Action>(target);
            }
            else if (p[0].ParameterType == typeof(AnimationEvent))
            {
                m_Event = method.CreateDelegate<Action<AnimationEvent>>(target);
            }
            else if (p[0].ParameterType == typeof(int))
            {
                m_Int = method.CreateDelegate<Action<int>>(target);
            }
            else if (p[0].ParameterType == typeof(float))
            {
                m_Float = method.CreateDelegate<Action<float>>(target);
            }
            else
            {
                // Only string is left here, because FindMethod lets through just the types Accepts
                // names. A type added to Accepts needs its own branch above, or creating this
                // delegate would throw.
                m_String = method.CreateDelegate<Action<string?>>(target);
            }
        }

        public static bool Accepts(Type t) => t == typeof(AnimationEvent) || t == typeof(int) || t == typeof(float) || t == typeof(string);

        /// <summary>
        /// The parameter type picks which of the event's values is passed on; a method without
        /// parameters gets none of them.
        /// </summary>
        public void Invoke(AnimationEvent e)
        {
            if (m_NoArgument != null)
            {
                m_NoArgument();
            }
            else if (m_Event != null)
            {
                m_Event(e);
            }
            else if (m_Int != null)
            {
                m_Int(e.IntParameter);
            }
            else if (m_Float != null)
            {
                m_Float(e.FloatParameter);
            }
            else if (m_String != null)
            {
                m_String(e.StringParameter);
            }
            else if (m_Task != null)
            {
                // For an iterator method, calling m_Task runs none of its body; it only creates
                // the enumerator that StartTask takes. Each event therefore starts a new task.
                target.StartTask(m_Task());
            }
        }
    }
}
