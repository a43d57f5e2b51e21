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
    private readonly List<(SceneObject Source, SceneObject Copy)> m_Objects = new();
    // Set while a kept copy is put back to its template's state: arrays and lists are refilled in place.
    private bool m_Refilling;

    /// <summary>The copy of <paramref name="original"/> if it lies inside the cloned template, else itself.</summary>
    public T Remap<T>(T original) where T : class
    {
        return m_Map.TryGetValue(original, out object? copy) ? (T)copy : original;
    }

    public object? RemapValue(object? value) => RemapValue(value, null);

    /// <summary>As <see cref="RemapValue(object?)"/>; when refilling a kept copy, <paramref name="existing"/> is reused if it fits.</summary>
    public object? RemapValue(object? value, object? existing)
    {
        if (m_Refilling && existing != null && !ReferenceEquals(existing, value))
        {
            if (value is Array from && existing is Array to && to.GetType() == from.GetType() && to.Length == from.Length)
            {
                if (!from.GetType().GetElementType()!.IsValueType)
                {
                    var source = (object?[])from;
                    var target = (object?[])to;
                    for (int i = 0; i < source.Length; i++)
                    {
                        target[i] = RemapValue(source[i], null);
                    }
                }
                else
                {
                    Array.Copy(from, to, from.Length);
                }
                return to;
            }
            if (value is IList fromList && existing is IList toList && existing.GetType() == value.GetType() && value.GetType().IsGenericType)
            {
                toList.Clear();
                foreach (object? item in fromList)
                {
                    toList.Add(RemapValue(item, null));
                }
                return toList;
            }
        }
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

    internal static SceneObject Clone(SceneObject template) => Clone(template, out _);

    /// <summary>A copy of <paramref name="template"/>, and the map that made it, kept to put the copy back later.</summary>
    internal static SceneObject Clone(SceneObject template, out CloneMap kept)
    {
        var map = new CloneMap();
        kept = map;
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
        m_Objects.Add((source, copy));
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

    /// <summary>Marks every object of the copy as a part of <paramref name="root"/>, which keeps this map.</summary>
    internal void MarkParts(SceneObject root, SceneObject template)
    {
        foreach ((_, SceneObject copy) in m_Objects)
        {
            copy.RecycleRoot = root;
        }
        root.RecycleTemplate = template;
        root.RecycleMap = this;
    }

    /// <summary>Marks the copy as waiting in its pool (read as destroyed) or as taken out of it.</summary>
    internal void SetPooled(bool pooled)
    {
        foreach ((_, SceneObject copy) in m_Objects)
        {
            copy.SetPooled(pooled);
        }
    }

    /// <summary>Whether every object and component of the copy is still there, under the same parents.</summary>
    internal bool CopyIsIntact()
    {
        foreach ((SceneObject source, SceneObject copy) in m_Objects)
        {
            if (copy.IsDestroyed || (copy.IsDestroyPending && copy.RecycleMap != this) || copy.Components.Count != source.Components.Count)
            {
                return false;
            }
            SceneNode? parent = source.Node.Parent;
            if (parent != null && (copy.Node.Parent == null || !ReferenceEquals(m_Map.GetValueOrDefault(parent), copy.Node.Parent)))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Puts a detached copy back to the state a fresh clone of the template has: names, layers,
    /// activation, poses, designer fields, and every other field at its type's initial value.
    /// </summary>
    internal void Refill()
    {
        foreach ((SceneObject source, SceneObject copy) in m_Objects)
        {
            copy.Name = source.Name;
            copy.Layer = source.Layer;
            copy.ResetForReuse(source.ActiveSelf);
            copy.Node.LocalPosition = source.Node.LocalPosition;
            copy.Node.LocalRotation = source.Node.LocalRotation;
            copy.Node.LocalScale = source.Node.LocalScale;
        }
        m_Refilling = true;
        try
        {
            foreach ((Component source, Component target) in m_Components)
            {
                ComponentTypeInfo info = ComponentTypeInfo.Get(source.GetType());
                info.ResetState(target);
                target.Enabled = source.Enabled;
                info.CopyFields(source, target, this);
            }
        }
        finally
        {
            m_Refilling = false;
        }
        foreach ((Component source, Component target) in m_Components)
        {
            target.InvokeCloned(source, this);
        }
    }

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
        MethodInfo remap = typeof(CloneMap).GetMethod(nameof(RemapValue), new[] { typeof(object), typeof(object) })!;
        foreach (FieldInfo field in fields)
        {
            Expression value = Expression.Field(typedSource, field);
            if (NeedsRemap(field.FieldType))
            {
                Expression existing = Expression.Convert(Expression.Field(typedTarget, field), typeof(object));
                value = Expression.Convert(Expression.Call(map, remap, Expression.Convert(value, typeof(object)), existing), field.FieldType);
            }
            body.Add(Expression.Assign(Expression.Field(typedTarget, field), value));
        }
        return Expression.Lambda<Action<Component, Component, CloneMap>>(Expression.Block(new[] { typedSource, typedTarget }, body), source, target, map).Compile();
    }

    /// <summary>
    /// Builds the reset of a type's other fields (its runtime state) to those of a freshly made
    /// instance: values are copied from it; a collection the type made for itself is emptied.
    /// </summary>
    internal static Action<Component, Component> CompileReset(Type type, FieldInfo[] fields)
    {
        ParameterExpression fresh = Expression.Parameter(typeof(Component), "fresh");
        ParameterExpression target = Expression.Parameter(typeof(Component), "target");
        ParameterExpression typedFresh = Expression.Variable(type, "f");
        ParameterExpression typedTarget = Expression.Variable(type, "t");
        var body = new List<Expression>
        {
            Expression.Assign(typedFresh, Expression.Convert(fresh, type)),
            Expression.Assign(typedTarget, Expression.Convert(target, type)),
        };
        MethodInfo clear = typeof(CloneMap).GetMethod(nameof(ClearCollection), BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (FieldInfo field in fields)
        {
            Expression own = Expression.Field(typedTarget, field);
            Expression initial = Expression.Field(typedFresh, field);
            if (field.FieldType.IsValueType || field.FieldType == typeof(string))
            {
                if (!field.IsInitOnly)
                {
                    body.Add(Expression.Assign(own, initial));
                }
                continue;
            }
            Expression clearOwn = Expression.Call(clear, Expression.Convert(own, typeof(object)));
            if (field.IsInitOnly)
            {
                body.Add(clearOwn);
                continue;
            }
            // A field a fresh instance leaves empty is emptied; one it fills keeps its own object, emptied.
            body.Add(Expression.IfThenElse(Expression.Equal(initial, Expression.Constant(null, field.FieldType)), Expression.Assign(own, initial), clearOwn));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<Component, Component>>(Expression.Block(new[] { typedFresh, typedTarget }, body), fresh, target).Compile();
    }

    private static void ClearCollection(object? value)
    {
        switch (value)
        {
            case Array:
                break;
            case IList list:
                list.Clear();
                break;
            case IDictionary dictionary:
                dictionary.Clear();
                break;
        }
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
