/*
 * Checks that one ranking client survives as the shared `Instance`, kept across scene loads while
 * later copies are destroyed, and that it settles its address when it enters a world.
 */
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Ranking;

public class ZarnNetworkLifetimeTests
{
    [Fact]
    public void TheFirstClientStaysAndLaterCopiesAreDestroyed()
    {
        using var world = new TestWorld();

        ZarnNetwork first = world.Create<ZarnNetwork>("Ranking");
        ZarnNetwork second = world.Create<ZarnNetwork>("Ranking copy");
        world.Step();

        Assert.Same(first, ZarnNetwork.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.True(first.SceneObject.KeptAcrossLoads);
    }

    [Fact]
    public void CommandLineAddressWinsOverTheStoredOne()
    {
        var preferences = new BrakmoorRun.Platform.MemoryPreferenceStore();
        preferences.SetString(RankingSettings.BaseURLKey, "http://stored.example/");
        using var world = new TestWorld(preferences);
        // The object is built outside the world so that the override is in place before the client
        // starts there; `Create` would leave no moment to set it.
        var template = new BrakmoorRun.Platform.SceneObject("Ranking");
        template.AddComponent<ZarnNetwork>().urlOverride = "http://given.example:9000";

        world.World.Add(template);

        Assert.Equal("http://given.example:9000/", ZarnNetwork.Instance!.baseURL);
    }
}
