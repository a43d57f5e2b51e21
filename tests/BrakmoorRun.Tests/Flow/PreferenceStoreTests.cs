using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Flow;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "brakmoor-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture m_Logs;

    public PreferenceStoreTests()
    {
        Log.ConsoleEnabled = false;
        m_Logs = Log.Capture();
    }

    public void Dispose()
    {
        m_Logs.Dispose();
        if (Directory.Exists(m_Folder))
        {
            Directory.Delete(m_Folder, true);
        }
    }

    [Fact]
    public void ValuesSurviveAFlushAndARestart()
    {
        var store = new JsonPreferenceStore(m_Folder);
        store.SetString("Language", "pt-BR");
        store.SetInt("TOS", 1);
        store.SetString("MusicON", "false");
        Assert.True(store.HasKey("TOS"));
        Assert.False(File.Exists(store.FilePath));
        store.Flush();

        var again = new JsonPreferenceStore(m_Folder);
        Assert.Equal("pt-BR", again.GetString("Language"));
        Assert.Equal(1, again.GetInt("TOS"));
        Assert.Equal("false", again.GetString("MusicON", "true"));
        Assert.Equal(0, again.GetInt("Missing"));
        Assert.Equal("true", again.GetString("Missing", "true"));
        Assert.False(again.HasKey("Missing"));
    }

    [Theory]
    [InlineData("{ \"Language\": \"en-US\", ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void ACorruptFileStartsFromDefaultsWithAWarningAndIsKeptAside(string content)
    {
        Directory.CreateDirectory(m_Folder);
        string path = Path.Combine(m_Folder, JsonPreferenceStore.FileName);
        File.WriteAllText(path, content);
        var store = new JsonPreferenceStore(m_Folder);
        Assert.False(store.HasKey("Language"));
        Assert.Single(m_Logs.Messages(LogLevel.Warning));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        store.SetInt("TOS", 1);
        store.Flush();
        Assert.Equal(1, new JsonPreferenceStore(m_Folder).GetInt("TOS"));
    }

    [Fact]
    public void AnInterruptedWriteLeavesThePreviousGoodFile()
    {
        var store = new JsonPreferenceStore(m_Folder);
        store.SetString("Language", "es-ES");
        store.Flush();
        // A crash mid-write leaves only a stray temporary file behind.
        File.WriteAllText(store.FilePath + ".tmp", "{ \"Language\": ");
        Assert.Equal("es-ES", new JsonPreferenceStore(m_Folder).GetString("Language"));
    }
}
