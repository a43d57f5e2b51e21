using System.Reflection;
using System.Runtime.CompilerServices;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// Compiles the game's own methods on a background thread while the loading screen is up, so the
/// first run, spawn and pickup do not stop the frame to compile what they call for the first time.
/// A build compiled ahead of time has little left to do here. Generic code over the game's value
/// types and code made at run time are left to their first use.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags k_Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts the background compilation; returns at once with the task that does it.</summary>
    public static Task<int> Start() => Task.Factory.StartNew(
        () => Compile(typeof(World).Assembly, typeof(Game.Flow.GameManager).Assembly, typeof(Content.GameBootstrap).Assembly, typeof(CodeWarmUp).Assembly),
        CancellationToken.None,
        TaskCreationOptions.LongRunning,
        System.Threading.Tasks.TaskScheduler.Default);

    /// <summary>Prepares every method with a body in these assemblies; the count of those prepared.</summary>
    public static int Compile(params Assembly[] assemblies)
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        int prepared = 0;
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in Types(assembly))
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }
                foreach (MethodBase method in type.GetMethods(k_Declared).Cast<MethodBase>().Concat(type.GetConstructors(k_Declared)))
                {
                    if (Prepare(method))
                    {
                        prepared++;
                    }
                }
            }
        }
        return prepared;
    }

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters
            || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
        {
            return false;
        }
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            // A method the runtime will not prepare ahead compiles at its first call, as it would anyway.
            return false;
        }
    }
}
