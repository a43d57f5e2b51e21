using System.Threading.RateLimiting;
using BrakmoorRun.RankingServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BrakmoorRun.RankingServer;

/// <summary>
/// The ranking service: built here for both ways it runs, on its own (<see cref="RunAsync"/>) and
/// inside the game (<see cref="StartAsync(string, string, RankingServiceOptions?)"/>).
/// </summary>
public static partial class RankingService
{
    private const string k_ReadPolicy = "read";
    private const string k_WritePolicy = "write";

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
            throw;
        }
        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? options.Url;
        return new RankingServiceHandle(app, bound.TrimEnd('/') + "/", store.Kind);
    }

    /// <summary>The standalone server: "--urls", "--db" (PostgreSQL), "--data" (SQLite folder).</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var options = new RankingServiceOptions
        {
            JsonConsoleLogs = true,
            PostgresConnectionString = NullIfEmpty(Environment.GetEnvironmentVariable(RankingServiceOptions.DatabaseVariable)),
            DataFolder = NullIfEmpty(Environment.GetEnvironmentVariable(RankingServiceOptions.DataFolderVariable)) ?? RankingServiceOptions.DefaultDataFolder(),
        };
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--urls" when value != null:
                    options.Url = value;
                    i++;
                    break;
                case "--db" when value != null:
                    options.PostgresConnectionString = value;
                    i++;
                    break;
                case "--data" when value != null:
                    options.DataFolder = value;
                    i++;
                    break;
                default:
                    await Console.Error.WriteLineAsync("Usage: BrakmoorRun.RankingServer [--urls URL] [--db POSTGRES-CONNECTION] [--data FOLDER]").ConfigureAwait(false);
                    return 2;
            }
        }
        await using RankingServiceHandle handle = await StartAsync(options).ConfigureAwait(false);
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
        await stop.Task.ConfigureAwait(false);
        return 0;
    }

    internal static IRankingStore CreateStore(RankingServiceOptions options) =>
        options.PostgresConnectionString != null
            ? new PostgresRankingStore(options.PostgresConnectionString)
            : new SqliteRankingStore(options.DataFolder);

    private static WebApplication Build(RankingServiceOptions options)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(RankingService).Assembly.GetName().Name,
        });
        builder.WebHost.UseUrls(options.Url);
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
        if (options.JsonConsoleLogs)
        {
            builder.Logging.AddJsonConsole(o => o.IncludeScopes = false);
        }
        else if (options.MinimumLogLevel < LogLevel.None)
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        }
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(CreateStore(options));
        builder.Services.AddSingleton<ScoreWriter>();
        builder.Services.AddSingleton<LeaderboardCache>();
        builder.Services.AddSingleton<RankingApi>();
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy(k_ReadPolicy, context => Partition(context, options, options.ReadPermits));
            limiter.AddPolicy(k_WritePolicy, context => Partition(context, options, options.WritePermits));
            limiter.OnRejected = async (rejected, _) =>
            {
                rejected.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(options.RateWindow.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                await Replies.Fail(rejected.HttpContext, "Too many requests", StatusCodes.Status429TooManyRequests).ConfigureAwait(false);
            };
        });

        WebApplication app = builder.Build();
        app.Use(GuardAsync);
        app.UseRateLimiter();
        RankingApi api = app.Services.GetRequiredService<RankingApi>();
        app.MapPost("/games/login/", api.LoginAsync).RequireRateLimiting(k_WritePolicy);
        app.MapPost("/games/score/{userId}/{game}/", (HttpContext c, string userId, string game) => api.SendScoreAsync(c, userId, game))
            .RequireRateLimiting(k_WritePolicy);
        app.MapGet("/games/leaderboard/{board}/{game}/{length}/", (HttpContext c, string board, string game, string length) => api.LeaderboardAsync(c, board, game, length))
            .RequireRateLimiting(k_ReadPolicy);
        app.MapGet("/privacy_terms/", PrivacyPages.TermsAsync).RequireRateLimiting(k_ReadPolicy);
        app.MapGet("/privacy_consent", PrivacyPages.ConsentAsync).RequireRateLimiting(k_ReadPolicy);
        app.MapGet("/health", HealthAsync).RequireRateLimiting(k_ReadPolicy);
        return app;
    }

    private static RateLimitPartition<string> Partition(HttpContext context, RankingServiceOptions options, int permits)
    {
        string client = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        if (options.DisableRateLimits)
        {
            return RateLimitPartition.GetNoLimiter(client);
        }
        return RateLimitPartition.GetFixedWindowLimiter(client, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = options.RateWindow,
            QueueLimit = 0,
        });
    }

    private static async Task HealthAsync(HttpContext context)
    {
        IRankingStore store = context.RequestServices.GetRequiredService<IRankingStore>();
        bool up;
        try
        {
            up = await store.PingAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            up = false;
        }
        if (up)
        {
            await Replies.Ok(context).ConfigureAwait(false);
        }
        else
        {
            await Replies.Fail(context, "Storage unavailable", StatusCodes.Status503ServiceUnavailable).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// A malformed request is the client's fault and gets a refusal; anything else is the service's
    /// and is logged, with a reply that says no more than that.
    /// </summary>
    private static async Task GuardAsync(HttpContext context, RequestDelegate next)
    {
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
        catch (Exception e) when (!context.Response.HasStarted)
        {
            ILogger log = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(RankingService));
            LogFault(log, context.Request.Path, e);
            await Replies.Fail(context, "Service unavailable", StatusCodes.Status503ServiceUnavailable).ConfigureAwait(false);
        }
    }

    [LoggerMessage(EventId = 10, Level = LogLevel.Error, Message = "Request {Path} failed")]
    private static partial void LogFault(ILogger log, string path, Exception exception);

    private static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
