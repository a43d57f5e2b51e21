namespace BrakmoorRun.Platform;

/// <summary>
/// Marks a non-public field that only caches what the component's designer data and its own copy
/// determine (a binding to its nodes, lookups): a copy taken from a pool keeps it rather than
/// starting empty, so reusing the copy does not make the cache again mid-run.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute
{
}
