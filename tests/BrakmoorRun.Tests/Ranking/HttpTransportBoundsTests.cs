/*
 * Runs HttpTransport against a scripted local server to check its two limits, time and response
 * size. The server is started before each case and disposed after it by xUnit's async lifetime
 * hooks. Each case scripts the server's behaviour first, then sends one GET and polls until the
 * request is done.
 */
using System.Diagnostics;
using BrakmoorRun.Platform;
using Microsoft.AspNetCore.Http;

namespace BrakmoorRun.Tests.Ranking;

/// <summary>A silent or flooding peer ends the exchange as a failure, not a wait or a full memory.</summary>
public sealed class HttpTransportBoundsTests : IAsyncLifetime
{
    private ScriptedRankingServer m_Server = null!;

    public async Task InitializeAsync() => m_Server = await ScriptedRankingServer.StartAsync();

    public async Task DisposeAsync() => await m_Server.DisposeAsync();

    [Theory]
    [InlineData("silent", true)]
    [InlineData("too large", true)]
    [InlineData("at the limit", false)]
    public void EachExchangeIsBoundedInTimeAndSize(string peer, bool fails)
    {
        switch (peer)
        {
            case "silent":
                m_Server.Hang();
                break;
            case "too large":
                m_Server.Reply = async c =>
                {
                    // Sent without a length, so only counting the bytes read can stop it.
                    for (int i = 0; i < 64; i++)
                    {
                        // The chunks add up to 65,536 bytes, sixteen times the limit set below.
                        await c.Response.WriteAsync(new string('x', 1024));
                    }
                };
                break;
            default:
                // One byte per character makes exactly 4096 bytes, which must still pass: the
                // limit is inclusive.
                m_Server.Answer(new string('x', 4096));
                break;
        }
        using var transport = new HttpTransport(TimeSpan.FromMilliseconds(300), 4096);
        var clock = Stopwatch.StartNew();

        BrakmoorRun.Platform.HttpRequest request = transport.Get(m_Server.Url + "games/x/");
        SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(5));

        Assert.True(request.IsDone);
        // Leaves ample slack over the 300 ms limit for a slow machine, yet shows that the
        // transport ended the exchange itself.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), "took " + clock.Elapsed);
        Assert.Equal(fails, request.IsError);
        // A failed exchange yields empty text, even if part of the body had arrived.
        Assert.Equal(fails ? "" : new string('x', 4096), request.Text);
    }
}
