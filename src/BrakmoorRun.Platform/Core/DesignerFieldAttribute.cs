namespace BrakmoorRun.Platform;

/// <summary>Marks a non-public field as designer data: cloning a template copies it like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerFieldAttribute : Attribute
{
}
