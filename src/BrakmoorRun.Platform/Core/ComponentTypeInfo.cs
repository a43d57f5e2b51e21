using System.Collections.Concurrent;
using System.Reflection;

namespace BrakmoorRun.Platform;

/// <summary>What the world needs to know about a component type, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, "OnUpdate");
        HasLateUpdate = Overrides(type, "OnLateUpdate");
        HasPhysicsStep = Overrides(type, "OnPhysicsStep");
        HasApplicationPause = Overrides(type, "OnApplicationPause");
        HasStart = Overrides(type, "OnStart");
        HasTrigger = Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerExit");
        var fields = new List<FieldInfo>();
        var state = new List<FieldInfo>();
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsPublic || f.IsDefined(typeof(DesignerFieldAttribute), false))
                {
                    if (!f.IsInitOnly)
                    {
                        fields.Add(f);
                    }
                }
                else if (!f.IsDefined(typeof(KeptOnReuseAttribute), false))
                {
                    state.Add(f);
                }
            }
        }
        CopiedFields = fields.ToArray();
        m_Copier = new Lazy<Action<Component, Component, CloneMap>>(() => CloneMap.CompileCopier(type, CopiedFields));
        FieldInfo[] stateFields = state.ToArray();
        m_Reset = new Lazy<(Component, Action<Component, Component>)>(() =>
            ((Component)Activator.CreateInstance(type)!, CloneMap.CompileReset(type, stateFields)));
    }

    private readonly Lazy<(Component Fresh, Action<Component, Component> Reset)> m_Reset;

    /// <summary>Puts a component's runtime state (its fields that are not designer data) back to a new one's.</summary>
    public void ResetState(Component target)
    {
        (Component fresh, Action<Component, Component> reset) = m_Reset.Value;
        reset(fresh, target);
    }

    private readonly Lazy<Action<Component, Component, CloneMap>> m_Copier;

    /// <summary>Copies the designer fields from a template's component to its clone.</summary>
    public void CopyFields(Component source, Component target, CloneMap map) => m_Copier.Value(source, target, map);

    /// <summary>Makes the copier now rather than at the first clone.</summary>
    public void PrepareCopier() => _ = m_Copier.Value;

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasPhysicsStep { get; }
    public bool HasApplicationPause { get; }
    public bool HasStart { get; }
    public bool HasTrigger { get; }

    /// <summary>Public fields and those marked as designer data, copied when cloning.</summary>
    public FieldInfo[] CopiedFields { get; }

    public static ComponentTypeInfo Get(Type type) => s_Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
