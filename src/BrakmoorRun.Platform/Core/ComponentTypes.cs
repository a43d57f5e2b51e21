namespace BrakmoorRun.Platform;

/// <summary>
/// Work done once per component type, done ahead: a background warm-up makes a type's field copier
/// before the first clone of one needs it on the frame.
/// </summary>
public static class ComponentTypes
{
    /// <summary>Makes the copier of a concrete component type; other types are left alone.</summary>
    public static void Prepare(Type type)
    {
        if (type.IsSubclassOf(typeof(Component)) && !type.IsAbstract && !type.ContainsGenericParameters)
        {
            ComponentTypeInfo.Get(type).PrepareCopier();
        }
    }
}
