using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace BrakmoorRun.Platform;

/// <summary>
/// Deep copy of a template hierarchy. Objects, nodes and components inside the template map to their
/// copies; a field that refers into the template refers into the clone afterwards, a field that refers
/// elsewhere (shared assets, other scene objects) keeps its reference. Arrays and lists are copied so
/// a clone never shares them with its template.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> m_Map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> m_Components = new();

    /// <summary>The copy of <paramref name="original"/> if it lies inside the cloned template, else itself.</summary>
    public T Remap<T>(T original) where T : class
    {
        return m_Map.TryGetValue(original, out object? copy) ? (T)copy : original;
    }

    public object? RemapValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or SceneNode or Component:
                return m_Map.TryGetValue(value, out object? copy) ? copy : value;
            case string:
                return value;
            case Array array:
                {
                    Type elementType = array.GetType().GetElementType()!;
                    var result = Array.CreateInstance(elementType, array.Length);
                    for (int i = 0; i < array.Length; i++)
                    {
                        result.SetValue(RemapValue(array.GetValue(i)), i);
                    }
                    return result;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (object? item in list)
                    {
                        result.Add(RemapValue(item));
                    }
                    return result;
                }
            default:
                return value;
        }
    }

    internal static SceneObject Clone(SceneObject template)
    {
        var map = new CloneMap();
        SceneObject copy = map.CopyHierarchy(template, null);
        foreach ((Component source, Component target) in map.m_Components)
        {
            map.CopyFields(source, target);
        }
        foreach ((Component source, Component target) in map.m_Components)
        {
            target.InvokeCloned(source, map);
        }
        return copy;
    }

    private SceneObject CopyHierarchy(SceneObject source, SceneNode? parent)
    {
        var copy = new SceneObject(source.Name) { Layer = source.Layer };
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        m_Map[source] = copy;
        m_Map[source.Node] = copy.Node;
        copy.Node.LocalPosition = source.Node.LocalPosition;
        copy.Node.LocalRotation = source.Node.LocalRotation;
        copy.Node.LocalScale = source.Node.LocalScale;
        if (parent != null)
        {
            copy.Node.SetParent(parent, false);
        }
        foreach (Component c in source.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            var component = (Component)Activator.CreateInstance(c.GetType())!;
            component.Enabled = c.Enabled;
            copy.AttachComponent(component);
            m_Map[c] = component;
            m_Components.Add((c, component));
        }
        foreach (SceneNode child in source.Node.Children)
        {
            CopyHierarchy(child.SceneObject, copy.Node);
        }
        return copy;
    }

    private void CopyFields(Component source, Component target) => ComponentTypeInfo.Get(source.GetType()).CopyFields(source, target, this);

    /// <summary>
    /// Builds the copier of a component type's designer fields: plain values and shared assets are
    /// assigned directly, anything that may point into the template goes through <see cref="RemapValue"/>.
    /// Compiled once per type, since spawning clones templates in the middle of a run.
    /// </summary>
    internal static Action<Component, Component, CloneMap> CompileCopier(Type type, FieldInfo[] fields)
    {
        ParameterExpression source = Expression.Parameter(typeof(Component), "source");
        ParameterExpression target = Expression.Parameter(typeof(Component), "target");
        ParameterExpression map = Expression.Parameter(typeof(CloneMap), "map");
        ParameterExpression typedSource = Expression.Variable(type, "s");
        ParameterExpression typedTarget = Expression.Variable(type, "t");
        var body = new List<Expression>
        {
            Expression.Assign(typedSource, Expression.Convert(source, type)),
            Expression.Assign(typedTarget, Expression.Convert(target, type)),
        };
        MethodInfo remap = typeof(CloneMap).GetMethod(nameof(RemapValue))!;
        foreach (FieldInfo field in fields)
        {
            Expression value = Expression.Field(typedSource, field);
            if (NeedsRemap(field.FieldType))
            {
                value = Expression.Convert(Expression.Call(map, remap, Expression.Convert(value, typeof(object))), field.FieldType);
            }
            body.Add(Expression.Assign(Expression.Field(typedTarget, field), value));
        }
        return Expression.Lambda<Action<Component, Component, CloneMap>>(Expression.Block(new[] { typedSource, typedTarget }, body), source, target, map).Compile();
    }

    // Value types, strings and sealed asset types can never refer into a template's hierarchy.
    private static bool NeedsRemap(Type type)
    {
        if (type.IsValueType || type == typeof(string))
        {
            return false;
        }
        if (type.IsArray || typeof(IList).IsAssignableFrom(type) || type == typeof(object))
        {
            return true;
        }
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(SceneNode).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
        {
            return true;
        }
        // An unsealed type could hold a derived value that is a scene reference; only sealed ones are safe.
        return !type.IsSealed || type.IsInterface;
    }
}
