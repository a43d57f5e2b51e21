using BrakmoorRun.RankingServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BrakmoorRun.RankingServer;

/// <summary>
/// The ranking service: built here for both ways it runs, on its own (<see cref="RunAsync"/>) and
/// inside the game (<see cref="StartAsync(string, string, RankingServiceOptions?)"/>).
/// </summary>
public static partial class RankingService
{
    /// <summary>Starts an instance in this process; it serves until the handle is stopped.</summary>
    public static Task<RankingServiceHandle> StartAsync(string url, string dataFolder, RankingServiceOptions? options = null)
    {
        options ??= new RankingServiceOptions { MinimumLogLevel = LogLevel.Warning };
        options.Url = url;
        options.DataFolder = dataFolder;
        return StartAsync(options);
    }

    public static async Task<RankingServiceHandle> StartAsync(RankingServiceOptions options)
    {
        WebApplication app = Build(options);
        IRankingStore store = app.Services.GetRequiredService<IRankingStore>();
        try
        {
            await store.MigrateAsync(CancellationToken.None).ConfigureAwait(false);
            foreach (KeyValuePair<string, string> board in options.Boards)
            {
                await store.EnsureBoardAsync(board.Key, board.Value, CancellationToken.None).ConfigureAwait(false);
            }
            await app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? options.Url;
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(RankingService));
        return new RankingServiceHandle(app, store, log, bound.TrimEnd('/') + "/");
    }

    /// <summary>The standalone server; <see cref="ServiceCommandLine.Usage"/> lists its options.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        PrepareInlineSockets();
        RankingServiceOptions? options = ServiceCommandLine.Parse(args, Environment.GetEnvironmentVariable, out string? error);
        if (options == null)
        {
            await Console.Error.WriteLineAsync("BrakmoorRun.RankingServer: " + error).ConfigureAwait(false);
            await Console.Error.WriteAsync(ServiceCommandLine.Usage).ConfigureAwait(false);
            return 2;
        }
        options.InlineSocketWork = true;
        // Registered before the start, so a signal during start-up still ends in a clean stop.
        using var signals = new StopSignals();
        RankingServiceHandle handle;
        try
        {
            handle = await StartAsync(options).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // One line an operator can act on, not a stack trace.
            string where = options.PostgresConnectionString == null ? " (database " + Path.Combine(options.DataFolder, SqliteRankingStore.FileName) + ")" : "";
            await Console.Error.WriteLineAsync("Ranking service could not start: " + StartFault(e) + where).ConfigureAwait(false);
            return 1;
        }
        LogListening(handle.Logger, handle.Url, handle.StoreKind);
        string signal = await signals.Received.ConfigureAwait(false);
        LogStopping(handle.Logger, signal);
        ILogger log = handle.Logger;
        await handle.StopAsync().ConfigureAwait(false);
        LogStopped(log);
        return 0;
    }

    /// <summary>
    /// Lets socket completions run on the threads that poll the sockets, the half of
    /// <see cref="RankingServiceOptions.InlineSocketWork"/> that the runtime reads once, at the
    /// process's first socket. Only for a process that is the service alone: the game's own
    /// sockets must not change how they complete. An operator's explicit setting is kept.
    /// </summary>
    internal static void PrepareInlineSockets()
    {
        const string inline = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";
        if (Environment.GetEnvironmentVariable(inline) == null)
        {
            Environment.SetEnvironmentVariable(inline, "1");
        }
    }

    private static string StartFault(Exception e)
    {
        // The innermost message names the file or the server that refused.
        while (e.InnerException != null && e is AggregateException or TypeInitializationException)
        {
            e = e.InnerException;
        }
        return e.Message;
    }

    internal static IRankingStore CreateStore(RankingServiceOptions options) =>
        options.PostgresConnectionString != null
            ? new PostgresRankingStore(options.PostgresConnectionString)
            : new SqliteRankingStore(options.DataFolder, options.DatabaseTimeout);

    private static WebApplication Build(RankingServiceOptions options)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(RankingService).Assembly.GetName().Name,
        });
        builder.WebHost.UseUrls(options.Url);
        if (options.InlineSocketWork)
        {
            builder.WebHost.UseSockets(sockets => sockets.UnsafePreferInlineScheduling = true);
        }
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = InputRules.MaxFormBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        // One line per request from the framework drowns the service's own lines.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // While this logger is on at any level, every request gets an activity and a log scope
        // that nothing here reads.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        if (options.JsonConsoleLogs)
        {
            builder.Logging.AddJsonConsole(o =>
            {
                o.IncludeScopes = false;
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            });
            // A slow terminal or pipe must not slow the service: past a full queue, lines are dropped
            // (and the drop is reported) instead of every request waiting for the console.
            builder.Services.Configure<Microsoft.Extensions.Logging.Console.ConsoleLoggerOptions>(o =>
            {
                o.QueueFullMode = Microsoft.Extensions.Logging.Console.ConsoleLoggerQueueFullMode.DropWrite;
                o.MaxQueueLength = 10_000;
            });
        }
        else if (options.MinimumLogLevel < LogLevel.None)
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        }
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, QuietHostLifetime>();
        builder.Services.Configure<Microsoft.Extensions.Hosting.HostOptions>(o => o.ShutdownTimeout = options.ShutdownTimeout);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(CreateStore(options));
        builder.Services.AddSingleton<StoreWriter>();
        builder.Services.AddSingleton<FaultReporter>();
        builder.Services.AddSingleton<LeaderboardCache>();
        builder.Services.AddSingleton<RankingApi>();
        builder.Services.AddSingleton<ClientRateLimits>();

        WebApplication app = builder.Build();
        app.Use((context, next) => GuardAsync(context, next, options));
        if (options.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions
            {
                ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
                // Walk the whole chain back to the first address no trusted proxy vouches for.
                ForwardLimit = null,
            };
            // Only the configured proxies: the defaults would trust any local process.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (System.Net.IPNetwork network in options.TrustedProxies)
            {
                forwarded.KnownIPNetworks.Add(network);
            }
            app.UseForwardedHeaders(forwarded);
        }
        if (!options.DisableRateLimits)
        {
            // In front of everything, the cached leaderboard included; after the forwarded headers,
            // so a trusted proxy's clients are limited each on their own.
            ClientRateLimits limits = app.Services.GetRequiredService<ClientRateLimits>();
            string retryAfter = ((int)Math.Ceiling(options.RateWindow.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            app.Use((context, next) =>
            {
                if (limits.TryTake(context.Connection.RemoteIpAddress, HttpMethods.IsPost(context.Request.Method)))
                {
                    return next(context);
                }
                context.Response.Headers.RetryAfter = retryAfter;
                return Replies.Fail(context, "Too many requests", StatusCodes.Status429TooManyRequests);
            });
        }
        RankingApi api = app.Services.GetRequiredService<RankingApi>();
        // The game's most frequent request, answered from memory without routing when it can be.
        app.Use((context, next) => api.TryServeCachedLeaderboard(context) ?? next(context));
        app.UseRouting();
        app.MapPost("/games/login/", api.LoginAsync);
        app.MapPost("/games/score/{userId}/{game}/", (HttpContext c, string userId, string game) => api.SendScoreAsync(c, userId, game));
        app.MapGet("/games/leaderboard/{board}/{game}/{length}/", (HttpContext c, string board, string game, string length) => api.LeaderboardAsync(c, board, game, length));
        app.MapGet("/privacy_terms/", PrivacyPages.TermsAsync);
        app.MapGet("/privacy_consent", PrivacyPages.ConsentAsync);
        app.MapGet("/health", HealthAsync);
        return app;
    }

    /// <summary>200 only when the store takes a write now, so a balancer stops sending work to an instance that cannot keep it.</summary>
    private static async Task HealthAsync(HttpContext context)
    {
        IRankingStore store = context.RequestServices.GetRequiredService<IRankingStore>();
        RankingServiceOptions options = context.RequestServices.GetRequiredService<RankingServiceOptions>();
        using CancellationTokenSource deadline = StoreDeadline.Start(context, options);
        await store.CheckWritableAsync(deadline.Token).WaitAsync(deadline.Token).ConfigureAwait(false);
        await Replies.Ok(context).ConfigureAwait(false);
    }

    /// <summary>
    /// A malformed request is the client's fault and gets a refusal; anything else is the service's
    /// and is logged, with a reply that says no more than that.
    /// </summary>
    private static async Task GuardAsync(HttpContext context, RequestDelegate next, RankingServiceOptions options)
    {
        // Replies are JSON or small pages: never let a browser guess them into something else.
        context.Response.Headers.XContentTypeOptions = "nosniff";
        if (options.LoopbackHostsOnly && !IsLoopbackHost(context.Request.Host.Host))
        {
            await Replies.Fail(context, "Bad host", StatusCodes.Status400BadRequest).ConfigureAwait(false);
            return;
        }
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            await Replies.Fail(context, "Bad request", e.StatusCode is >= 400 and < 500 ? e.StatusCode : StatusCodes.Status400BadRequest).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (Exception e) when (StoreDeadline.IsStoreFault(e) && !context.Response.HasStarted)
        {
            context.RequestServices.GetRequiredService<FaultReporter>().Report(context.Request.Path, e);
            await Replies.Fail(context, "Storage unavailable", StatusCodes.Status503ServiceUnavailable).ConfigureAwait(false);
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            ILogger log = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(RankingService));
            LogFault(log, context.Request.Path, e);
            await Replies.Fail(context, "Service unavailable", StatusCodes.Status503ServiceUnavailable).ConfigureAwait(false);
        }
    }

    [LoggerMessage(EventId = 20, Level = LogLevel.Information, Message = "Ranking service listening on {Url} ({Store})")]
    private static partial void LogListening(ILogger log, string url, string store);

    [LoggerMessage(EventId = 21, Level = LogLevel.Information, Message = "Stopping on {Signal}: finishing requests in flight")]
    private static partial void LogStopping(ILogger log, string signal);

    [LoggerMessage(EventId = 22, Level = LogLevel.Information, Message = "Ranking service stopped")]
    private static partial void LogStopped(ILogger log);

    [LoggerMessage(EventId = 10, Level = LogLevel.Error, Message = "Request {Path} failed")]
    private static partial void LogFault(ILogger log, string path, Exception exception);

    private static bool IsLoopbackHost(string host) =>
        host is "127.0.0.1" or "[::1]" || string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase);

    private static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
