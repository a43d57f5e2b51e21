using System.Net.Sockets;
using BrakmoorRun.Desktop;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Ranking;

public sealed class EmbeddedRankingTests : IDisposable
{
    private readonly string m_Data = Path.Combine(Path.GetTempPath(), "brakmoor-embedded-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Data))
        {
            Directory.Delete(m_Data, true);
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:8001/")]
    [InlineData("http://rank.example/")]
    public void AConfiguredAddressIsLeftAlone(string address)
    {
        using EmbeddedRanking ranking = EmbeddedRanking.Start(address, new MemoryPreferenceStore(), m_Data);

        Assert.True(ranking.WaitSettled(TimeSpan.FromSeconds(5)));
        Assert.Null(ranking.Service);
        Assert.False(Directory.Exists(m_Data));
    }

    [Fact]
    public async Task TheDefaultAddressGetsAServiceWhenNothingAnswersThere()
    {
        bool taken = PortAnswers(8000);
        using (EmbeddedRanking ranking = EmbeddedRanking.Start(null, new MemoryPreferenceStore(), m_Data))
        {
            Assert.True(ranking.WaitSettled(TimeSpan.FromSeconds(10)));
            if (taken)
            {
                // Something already serves the default address: the game uses it as it is.
                Assert.Null(ranking.Service);
                return;
            }
            Assert.Equal("http://127.0.0.1:8000/", ranking.Service?.Url);
            using var client = new HttpClient();
            Assert.Contains("\"OK\"", await client.GetStringAsync("http://127.0.0.1:8000/health"));
            Assert.True(File.Exists(Path.Combine(m_Data, "ranking", "ranking.db")));
        }
        Assert.False(PortAnswers(8000));
    }

    private static bool PortAnswers(int port)
    {
        using var client = new TcpClient();
        try
        {
            client.Connect("127.0.0.1", port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
