/*
 * Checks that AssetCatalog runs a registered factory once, shares the result, and answers a bad
 * path or type with null and an error in the log. The catalogue is static, so the test registers
 * under a path of its own.
 */
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Track;

public sealed class AssetCatalogTests : IDisposable
{
    private readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    [Fact]
    public void AssetIsBuiltOnceAndSharedAndBadPathsOrTypesLogAndGiveNone()
    {
        // Counted inside the factory, so it shows when the asset is really built.
        int builds = 0;
        AssetCatalog.Register("Tests/Catalog/Theme", () =>
        {
            builds++;
            return new ThemeData { themeName = "T" };
        });
        ThemeData? first = AssetCatalog.Load<ThemeData>("Tests/Catalog/Theme");
        Assert.Same(first, AssetCatalog.Load<ThemeData>("Tests/Catalog/Theme"));
        Assert.Equal(1, builds);

        Assert.Null(AssetCatalog.Load<ThemeData>("Tests/Catalog/Missing"));
        Assert.True(m_T.Logs.Contains(LogLevel.Error, "Asset \"Tests/Catalog/Missing\" not found"));
        // The path exists here, so the wrong type alone must cause the null.
        Assert.Null(AssetCatalog.Load<Sprite>("Tests/Catalog/Theme"));
        Assert.True(m_T.Logs.Contains(LogLevel.Error, "Asset \"Tests/Catalog/Theme\" is a ThemeData, not a Sprite"));

        // Registering again replaces the asset.
        AssetCatalog.Register("Tests/Catalog/Theme", () => new ThemeData { themeName = "U" });
        Assert.Equal("U", AssetCatalog.Load<ThemeData>("Tests/Catalog/Theme")!.themeName);
    }
}
