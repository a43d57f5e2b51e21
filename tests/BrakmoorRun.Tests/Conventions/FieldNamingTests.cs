using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Conventions;

/// <summary>
/// The field naming the .editorconfig cannot express: private state m_Name or _name, constants
/// k_Name, static instances and hashes s_Name, public fields lower camel case. A few public fields
/// keep the names the designers' data gives them. The engine's assembly-internal wiring (fields
/// shared between its own types) reads like public fields, in lower camel case.
/// </summary>
public sealed partial class FieldNamingTests
{
    private static readonly HashSet<string> s_GivenPublicNames = new(StringComparer.Ordinal)
    {
        "CanHaveCollectibles", "Mountains", "RandomNObjects", "SFXVolume", "Localisations", "Translations",
        "UIBackground", "SettingsScreen", "m_MinTime", "Close", "Ranking", "Sound", "Login", "Music", "RankingScreen", "TermsOfService",
    };

    [GeneratedRegex("^(m_[A-Za-z][A-Za-z0-9]*|_[a-z][A-Za-z0-9]*)$")]
    private static partial Regex PrivateState();

    [GeneratedRegex("^k_[A-Z][A-Za-z0-9]*$")]
    private static partial Regex Constant();

    [GeneratedRegex("^(s_|m_)[A-Z][A-Za-z0-9]*$")]
    private static partial Regex Static();

    [GeneratedRegex("^[a-z][A-Za-z0-9]*$")]
    private static partial Regex LowerCamel();

    [GeneratedRegex("^[A-Z][A-Za-z0-9]*$")]
    private static partial Regex UpperCamel();

    public static TheoryData<string> Assemblies => new() { typeof(World).Assembly.GetName().Name!, typeof(GameManager).Assembly.GetName().Name! };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void EveryFieldFollowsTheNamingConventions(string assemblyName)
    {
        Assembly assembly = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assemblyName);
        var wrong = new List<string>();
        foreach (Type type in assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.IsEnum || type.Name.Contains('<'))
            {
                continue;
            }
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(CompilerGeneratedAttribute)) || field.Name.Contains('<') || type.IsDefined(typeof(InlineArrayAttribute)))
                {
                    continue;
                }
                if (!Accepted(field))
                {
                    wrong.Add(type.FullName + "." + field.Name);
                }
            }
        }
        Assert.True(wrong.Count == 0, "Fields off the naming conventions:\n" + string.Join("\n", wrong));
    }

    private static bool Accepted(FieldInfo field)
    {
        string name = field.Name;
        bool open = field.IsPublic || field.IsFamily || field.IsFamilyOrAssembly;
        if (field.IsFamily && typeof(World).Assembly == field.DeclaringType!.Assembly && !field.IsStatic && !field.IsLiteral)
        {
            // Protected state a subclass inside the engine shares, named like assembly-internal wiring.
            return LowerCamel().IsMatch(name);
        }
        if (field.IsLiteral)
        {
            // Constants: k_Name, or a public name in upper camel case (state names, keys, clip names).
            return Constant().IsMatch(name) || (open && UpperCamel().IsMatch(name));
        }
        if (field.IsStatic)
        {
            // Static instances and hashes s_Name; shared read-only values may read like constants.
            return Static().IsMatch(name) || Constant().IsMatch(name) || (field.IsInitOnly && UpperCamel().IsMatch(name))
                || (field.IsPublic && name == "instance");
        }
        if (field.IsPublic || (field.IsAssembly && typeof(World).Assembly == field.DeclaringType!.Assembly))
        {
            return LowerCamel().IsMatch(name) || s_GivenPublicNames.Contains(name);
        }
        return PrivateState().IsMatch(name);
    }
}
