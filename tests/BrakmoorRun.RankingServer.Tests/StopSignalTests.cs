using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace BrakmoorRun.RankingServer.Tests;

/// <summary>An operator's stop: the request in flight is answered, the store closed, the process gone.</summary>
public sealed class StopSignalTests : IDisposable
{
    private readonly string m_Data = Path.Combine(Path.GetTempPath(), "brakmoor-stop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Data))
        {
            Directory.Delete(m_Data, true);
        }
    }

    [Theory]
    [InlineData(ServiceProcess.SigTerm, "SIGTERM")]
    [InlineData(ServiceProcess.SigInt, "SIGINT")]
    public async Task ASignalLetsTheRequestInFlightFinishThenStops(int signal, string name)
    {
        using ServiceProcess service = ServiceProcess.Start(new[] { "--urls", "http://127.0.0.1:0", "--data", m_Data })
            .WaitListening(TimeSpan.FromSeconds(20));
        var uri = new Uri(service.Url);
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port);
        NetworkStream stream = client.GetStream();
        const string body = "username=Ana&city=Rio&club=Sol";
        await Send(stream, "POST /games/login/ HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\n"
            + "Content-Length: " + body.Length + "\r\n\r\n" + body[..10]);
        // Long enough for the service to have begun the request under a busy machine.
        await Task.Delay(600);

        service.Signal(signal);
        // The rest arrives after the stop has begun, well inside the time a stop gives requests in flight.
        await Task.Delay(200);
        await Send(stream, body[10..]);
        string reply = await ReadReply(stream);
        service.WaitFor("Stopping on " + name, TimeSpan.FromSeconds(5));

        Assert.True(service.WaitForExit(TimeSpan.FromSeconds(5)), "still running:\n" + service.Output);
        Assert.StartsWith("HTTP/1.1 200", reply);
        Assert.Contains("\"status\":\"OK\"", reply);
        Assert.Equal(0, service.Process.ExitCode);
        Assert.Contains("Ranking service stopped", service.Output);
        // A closed store has merged and removed its write-ahead log.
        Assert.True(File.Exists(Path.Combine(m_Data, "ranking.db")));
        Assert.False(File.Exists(Path.Combine(m_Data, "ranking.db-wal")));
    }

    private static Task Send(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();

    private static async Task<string> ReadReply(NetworkStream stream)
    {
        var buffer = new byte[4096];
        var text = new StringBuilder();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        while (!text.ToString().Contains("\"status\"", StringComparison.Ordinal))
        {
            int read = await stream.ReadAsync(buffer, timeout.Token);
            if (read == 0)
            {
                break;
            }
            text.Append(Encoding.UTF8.GetString(buffer, 0, read));
        }
        return text.ToString();
    }
}
