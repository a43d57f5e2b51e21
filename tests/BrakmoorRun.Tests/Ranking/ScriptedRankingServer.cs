using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BrakmoorRun.Tests.Ranking;

/// <summary>
/// A real HTTP server on loopback whose replies a test scripts: odd bodies, error statuses, or no
/// reply at all. It records every request it receives.
/// </summary>
public sealed class ScriptedRankingServer : IAsyncDisposable
{
    private readonly WebApplication m_App;

    private ScriptedRankingServer(WebApplication app, string url)
    {
        m_App = app;
        Url = url;
    }

    public string Url { get; }

    public ConcurrentQueue<Received> Requests { get; } = new();

    /// <summary>Answers every request; replaced by each test as it needs.</summary>
    public Func<HttpContext, Task> Reply { get; set; } = static c => c.Response.WriteAsync("{\"status\":\"OK\"}");

    /// <summary>Set when a client gave up on a request before it was answered.</summary>
    public TaskCompletionSource ClientAborted { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static async Task<ScriptedRankingServer> StartAsync()
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        // A request a test left hanging must not hold up the next test.
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromSeconds(1));
        builder.Logging.ClearProviders();
        WebApplication app = builder.Build();
        ScriptedRankingServer? server = null;
        app.Run(async context =>
        {
            using var reader = new StreamReader(context.Request.Body);
            string body = await reader.ReadToEndAsync();
            string target = context.Features.Get<IHttpRequestFeature>()!.RawTarget;
            server!.Requests.Enqueue(new Received(context.Request.Method, target, body, context.Request.ContentType));
            context.RequestAborted.Register(() => server.ClientAborted.TrySetResult());
            await server.Reply(context);
        });
        await app.StartAsync();
        string url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new ScriptedRankingServer(app, url.TrimEnd('/') + "/");
        return server;
    }

    /// <summary>Replies with this body and status.</summary>
    public void Answer(string body, int status = 200, string contentType = "application/json")
    {
        Reply = async c =>
        {
            c.Response.StatusCode = status;
            c.Response.ContentType = contentType;
            await c.Response.WriteAsync(body);
        };
    }

    /// <summary>Never replies; waits until the client goes away.</summary>
    public void Hang()
    {
        Reply = async c =>
        {
            try
            {
                await Task.Delay(Timeout.Infinite, c.RequestAborted);
            }
            catch (OperationCanceledException)
            {
            }
        };
    }

    public async ValueTask DisposeAsync()
    {
        await m_App.StopAsync();
        await m_App.DisposeAsync();
    }

    public sealed record Received(string Method, string Target, string Body, string? ContentType);
}
