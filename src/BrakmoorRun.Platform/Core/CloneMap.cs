using System.Collections;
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

    private void CopyFields(Component source, Component target)
    {
        foreach (FieldInfo field in ComponentTypeInfo.Get(source.GetType()).CopiedFields)
        {
            field.SetValue(target, RemapValue(field.GetValue(source)));
        }
    }
}
