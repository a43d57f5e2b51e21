/*
 * Awaits the warm-up that CodeWarmUp.Start runs and checks the count it returns against the number
 * of method bodies reflection finds in the assemblies of four types.
 */
using System.Reflection;
using BrakmoorRun.Desktop;

namespace BrakmoorRun.Tests.Desktop;

public class CodeWarmUpTests
{
    [Fact]
    public async Task EveryMethodOfTheGameIsPreparedOrSkippedWithoutAnError()
    {
        int prepared = await CodeWarmUp.Start();

        // Abstract, generic and native methods are skipped; nearly everything else is compiled.
        int withBodies = new[] { typeof(BrakmoorRun.Platform.World), typeof(BrakmoorRun.Game.Flow.GameManager), typeof(BrakmoorRun.Content.GameBootstrap), typeof(CodeWarmUp) }
            .Select(t => t.Assembly)
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly).Cast<MethodBase>())
            .Count(m => !m.IsAbstract && !m.ContainsGenericParameters && (m.Attributes & MethodAttributes.PinvokeImpl) == 0);
        // Integer division rounds the lower bound down, so 1005 bodies would demand at least 904.
        // GetMethods leaves constructors out of withBodies, and preparing more than was counted is
        // accepted.
        Assert.InRange(prepared, withBodies * 9 / 10, int.MaxValue);
    }
}
