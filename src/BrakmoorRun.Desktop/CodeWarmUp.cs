using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// Compiles the game's own methods on a background thread while the window opens and the loading
/// screen is up, so the first frame, the first run, spawn and pickup do not stop to compile what
/// they call for the first time. A build compiled ahead of time has its own methods already; what
/// such a build still compiles at first use is the library's generic code over the game's value
/// types (a list of vectors, a queue of swipes), found here in the calls each method makes and
/// compiled too, and the field copiers that cloning a component needs. Calls through interfaces and code made at run time are left to their first use.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags k_Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // How deep calls are followed into generic library code (a list's add, its growth, its copy).
    private const int k_CallDepth = 4;

    private static readonly OpCode[] s_OneByte = new OpCode[256];
    private static readonly OpCode[] s_TwoByte = new OpCode[256];

    static CodeWarmUp()
    {
        foreach (FieldInfo field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode code)
            {
                ushort value = (ushort)code.Value;
                if (value < 0x100)
                {
                    s_OneByte[value] = code;
                }
                else if ((value & 0xFF00) == 0xFE00)
                {
                    s_TwoByte[value & 0xFF] = code;
                }
            }
        }
    }

    /// <summary>The game's code: the engine, the host, the game and its content.</summary>
    public static Assembly[] GameAssemblies() => new[]
    {
        typeof(World).Assembly,
        typeof(CodeWarmUp).Assembly,
        typeof(Game.Flow.GameManager).Assembly,
        typeof(Content.GameBootstrap).Assembly,
    };

    /// <summary>
    /// Starts the background compilation and returns at once with the task that does it. The engine
    /// has a thread of its own: the first frame runs mostly its code, on the main thread, while the
    /// world's start compiles what it calls itself on its own thread. The window library's bindings
    /// are made beside them.
    /// </summary>
    public static Task<int> Start()
    {
        Assembly[] game = GameAssemblies();
        Task<int>[] parts =
        {
            Background(() => Compile(game[0])),
            Background(() => Compile(game[1..])),
            Background(() => Compile(typeof(Raylib_cs.Raylib).Assembly)),
        };
        return Task.WhenAll(parts).ContinueWith(static all => all.Result.Sum(), System.Threading.Tasks.TaskScheduler.Default);
    }

    private static Task<int> Background(Func<int> work) => Task.Factory.StartNew(
        work,
        CancellationToken.None,
        TaskCreationOptions.LongRunning,
        System.Threading.Tasks.TaskScheduler.Default);

    /// <summary>Prepares every method with a body in these assemblies, and the generic code they call; the count of those prepared.</summary>
    public static int Compile(params Assembly[] assemblies)
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        var seen = new HashSet<MethodBase>();
        var usedLists = new HashSet<Type>();
        int prepared = 0;
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in Types(assembly))
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }
                ComponentTypes.Prepare(type);
                foreach (MethodBase method in type.GetMethods(k_Declared).Cast<MethodBase>().Concat(type.GetConstructors(k_Declared)))
                {
                    if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0)
                    {
                        Bind(method);
                    }
                    else if (Prepare(method))
                    {
                        prepared++;
                        prepared += PrepareCalled(method, seen, usedLists, 0);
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

    // The call into the native library is bound now rather than at its first use in a frame.
    private static void Bind(MethodBase method)
    {
        if (method is not MethodInfo info)
        {
            return;
        }
        try
        {
            Marshal.Prelink(info);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or ArgumentException or MarshalDirectiveException or TypeLoadException or BadImageFormatException)
        {
            // Left to its first call, which reports what is wrong as it would anyway.
        }
    }

    // Generic code over value types has no compiled form in any ahead-of-time image: each use of
    // one (List<Vector2>.Add) is compiled here, and so is what that code calls in turn.
    private static int PrepareCalled(MethodBase caller, HashSet<MethodBase> seen, HashSet<Type> usedLists, int depth)
    {
        if (depth >= k_CallDepth)
        {
            return 0;
        }
        byte[]? il;
        try
        {
            il = caller.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return 0;
        }
        if (il == null)
        {
            return 0;
        }
        Type[]? typeArguments = caller.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        Type[]? methodArguments = caller.IsGenericMethod ? caller.GetGenericArguments() : null;
        int prepared = 0;
        foreach (int token in CalledTokens(il))
        {
            MethodBase? callee = Resolve(caller.Module, token, typeArguments, methodArguments);
            if (callee == null || !OverValueTypes(callee) || !seen.Add(callee))
            {
                continue;
            }
            // Resolved in its caller's context, the method is already the exact instantiation.
            if (Prepare(callee))
            {
                prepared++;
            }
            if (IsKeyedSort(callee))
            {
                SortOnce(callee.GetGenericArguments());
            }
            else if (callee.DeclaringType is { IsGenericType: true } list && list.GetGenericTypeDefinition() == typeof(List<>) && usedLists.Add(list))
            {
                UseOnce(list);
            }
            prepared += PrepareCalled(callee, seen, usedLists, depth + 1);
        }
        return prepared;
    }

    private static readonly MethodInfo s_KeyedSort = typeof(Array).GetMethods(BindingFlags.Public | BindingFlags.Static)
        .First(static m => m.Name == nameof(Array.Sort) && m.IsGenericMethodDefinition && m.GetGenericArguments().Length == 2 && m.GetParameters().Length == 2);

    private static bool IsKeyedSort(MethodBase method) =>
        method.DeclaringType == typeof(Array) && method.Name == nameof(Array.Sort) && method.IsGenericMethod && method.GetGenericArguments().Length == 2;

    // A sort of items by keys finds its sorting code through an interface made at its first use,
    // which no call leads to: one sort of a few blank entries makes and compiles it here. Enough
    // entries for the partitioning the sort does beyond a short run.
    private static void SortOnce(Type[] keyAndItem)
    {
        const int k_Entries = 24;
        try
        {
            s_KeyedSort.MakeGenericMethod(keyAndItem).Invoke(null, new object[] { Array.CreateInstance(keyAndItem[0], k_Entries), Array.CreateInstance(keyAndItem[1], k_Entries) });
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            // Keys that cannot be compared without a comparer: the first real sort compiles its code.
        }
    }

    // A list of the game's structs, called from code compiled ahead of time, has its small methods
    // compiled at their first call even when prepared: one short use of such a list compiles them here.
    private static void UseOnce(Type listType)
    {
        try
        {
            var list = (System.Collections.IList)Activator.CreateInstance(listType)!;
            list.Add(Activator.CreateInstance(listType.GetGenericArguments()[0]));
            _ = list[0];
            foreach (object? _ in list)
            {
            }
            list.Clear();
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or NotSupportedException or InvalidOperationException or MissingMethodException)
        {
            // Left to its first use.
        }
    }

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        try
        {
            return module.ResolveMethod(token, typeArguments, methodArguments);
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or FileNotFoundException)
        {
            return null;
        }
    }

    private static bool OverValueTypes(MethodBase method)
    {
        if (method.ContainsGenericParameters)
        {
            return false;
        }
        return (method.DeclaringType is { IsGenericType: true } declaring && declaring.GetGenericArguments().Any(static t => t.IsValueType))
            || (method.IsGenericMethod && method.GetGenericArguments().Any(static t => t.IsValueType));
    }

    // The method tokens of the calls, constructions and delegate loads in a method body.
    private static List<int> CalledTokens(byte[] il)
    {
        var tokens = new List<int>();
        int i = 0;
        while (i < il.Length)
        {
            OpCode code;
            byte first = il[i++];
            if (first == 0xFE)
            {
                if (i >= il.Length)
                {
                    break;
                }
                code = s_TwoByte[il[i++]];
            }
            else
            {
                code = s_OneByte[first];
            }
            switch (code.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    if (i + 4 > il.Length)
                    {
                        return tokens;
                    }
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineMethod:
                    if (i + 4 > il.Length)
                    {
                        return tokens;
                    }
                    tokens.Add(BitConverter.ToInt32(il, i));
                    i += 4;
                    break;
                default:
                    i += 4;
                    break;
            }
        }
        return tokens;
    }
}
