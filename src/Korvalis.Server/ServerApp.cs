using System.Threading.RateLimiting;
using Korvalis.Server.Data;
using Korvalis.Server.Endpoints;
using Korvalis.Server.Health;
using Korvalis.Server.Metrics;
using Korvalis.Server.OperatorConsole;
using Korvalis.Server.Proof;
using Korvalis.Server.Security;
using Korvalis.Server.Web;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.HttpOverrides;
using Npgsql;
using Prometheus;

namespace Korvalis.Server;

/// <summary>
/// Builds the game server: settings, the PostgreSQL data source, the stores, who-is-asking,
/// rate and size limits, error answers that give nothing away, and the routes. The schema is
/// brought up to date before the server takes requests. A copy keeps nothing between requests
/// but its settings, so any number of copies can serve one database.
/// </summary>
public static class ServerApp
{
    public static async Task<WebApplication> CreateAsync(string[] args, TimeProvider? clock = null)
    {
        // appsettings.json is read from beside the program, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var settings = builder.Configuration.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        if (string.IsNullOrWhiteSpace(settings.ConnectionString))
            throw new InvalidOperationException("The setting Korvalis:ConnectionString is missing.");
        byte[] sessionKey = settings.SessionKeyBytes();
        clock ??= TimeProvider.System;

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxRequestBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        var dataSource = NpgsqlDataSource.Create(settings.ConnectionString);
        var replicas = string.IsNullOrWhiteSpace(settings.ReadConnectionString) ? dataSource : NpgsqlDataSource.Create(settings.ReadConnectionString);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(clock);
        builder.Services.AddSingleton(new Databases(dataSource, replicas));
        builder.Services.AddSingleton(new SessionTokens(sessionKey, TimeSpan.FromMinutes(Math.Max(1, settings.SessionMinutes)), clock));
        builder.Services.AddSingleton<TreeStore>();
        builder.Services.AddSingleton<AccountStore>();
        builder.Services.AddSingleton<LinkCodes>();
        builder.Services.AddSingleton<RunTickets>();
        builder.Services.AddSingleton<GamesStore>();
        builder.Services.AddSingleton<ScoreProof>();
        builder.Services.AddSingleton<DatabaseHealth>();
        builder.Services.AddSingleton<Leaderboards>();
        builder.Services.AddSingleton<PlayerAdministration>();
        builder.Services.AddSingleton<World.WorldLevels>();
        builder.Services.AddConsole(settings);
        builder.Services.AddDataProtection().SetApplicationName("Korvalis.Server");
        builder.Services.Configure<KeyManagementOptions>(keys =>
        {
            keys.XmlRepository = new KeyRingStore(dataSource);
            keys.XmlEncryptor = new KeyRingSeal(sessionKey);
        });
        builder.Services.AddSingleton<Figures>();
        builder.Services.AddHostedService(services => services.GetRequiredService<Figures>());
        builder.Services.AddOpenApi(options => options.AddDocumentTransformer((document, _, _) =>
        {
            document.Info.Title = "Korvalis game server";
            document.Info.Description = "Players send \"Authorization: Bearer TOKEN\" with a token from POST /v1/sessions; operators send \"X-Operator-Key\". Errors are {\"error\": message}.";
            return Task.CompletedTask;
        }));
        builder.Services.AddRateLimiter(options =>
        {
            options.GlobalLimiter = Limits(settings);
            options.OnRejected = (context, cancellation) =>
            {
                context.HttpContext.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                context.HttpContext.Response.Headers.RetryAfter = "1";
                return new ValueTask(context.HttpContext.Response.WriteAsJsonAsync(new Dictionary<string, string> { ["error"] = "Too many requests." }, cancellation));
            };
        });

        var app = builder.Build();
        // A TLS proxy on this machine says which client and scheme a request came with: the
        // console's cookies are Secure over https, and the limits count by the client's address.
        app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto });
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = Failed,
            // A client's bad request and a database that is away are answered and logged in one line by Failed, without the stack.
            SuppressDiagnosticsCallback = failure => failure.Exception is BadHttpRequestException || DatabaseOutage.Is(failure.Exception),
        });
        // An answer the framework gives without a body (a query value that is not a number, an unknown route) gets the same short JSON error.
        app.UseStatusCodePages(pages => pages.HttpContext.Response.WriteAsJsonAsync(new Dictionary<string, string>
        {
            ["error"] = pages.HttpContext.Response.StatusCode switch
            {
                StatusCodes.Status400BadRequest => "The request is not valid.",
                StatusCodes.Status404NotFound => "Not found.",
                StatusCodes.Status405MethodNotAllowed => "That method is not allowed here.",
                _ => "The request could not be answered.",
            },
        }));
        app.UseMiddleware<CallerMiddleware>();
        app.UseRouting();
        app.UseAuthentication();
        app.UseRateLimiter();
        app.UseHttpMetrics();
        HealthEndpoints.Map(app);
        app.MapMetrics().DisableRateLimiting();
        app.MapOpenApi().DisableRateLimiting();
        AccountEndpoints.Map(app);
        TreeEndpoints.Map(app);
        GamesEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        OperatorEndpoints.Map(app);
        World.WorldLevelEndpoints.Map(app);
        PublicPages.Map(app);
        World.WorldPages.Map(app);
        ConsoleRoutes.Map(app);

        await Migrations.ApplyAsync(dataSource, CancellationToken.None).ConfigureAwait(false);
        await FillLayoutDigestsAsync(dataSource, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(World.LayoutDigests))).ConfigureAwait(false);
        _ = FillRunDigestsAsync(dataSource, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(RunDigests)));
        if (settings.WarmReplayChecks)
            _ = app.Services.GetRequiredService<ScoreProof>().WarmUpAsync();
        return app;
    }

    // World levels published without their layouts' digests get them before the copy serves, so no
    // level is published again in another code meanwhile; a failure is logged and tried at the next start.
    private static async Task FillLayoutDigestsAsync(NpgsqlDataSource database, ILogger log)
    {
        try
        {
            int filled = await World.LayoutDigests.FillAsync(database, log, CancellationToken.None).ConfigureAwait(false);
            if (filled > 0)
                log.LogInformation("{Count} world levels were given the digest of their layout.", filled);
        }
        catch (NpgsqlException e)
        {
            log.LogWarning("The layout digests of older world levels could not be filled in: {Reason}", e.Message);
        }
    }

    // Proven scores and world level clears without their runs' digests get them in the background; a failure is logged and tried at the next start.
    private static async Task FillRunDigestsAsync(NpgsqlDataSource database, ILogger log)
    {
        try
        {
            int filled = await RunDigests.FillAsync(database, CancellationToken.None).ConfigureAwait(false);
            if (filled > 0)
                log.LogInformation("{Count} proven scores and world level clears were given the digest of their run.", filled);
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or ObjectDisposedException)
        {
            log.LogWarning("The digests of older proven scores could not be filled in: {Reason}", e.Message);
        }
    }

    // Signed-in players are limited one by one, anonymous requests by address; operators are not
    // limited. The routes that start a session count by address whatever token comes with them,
    // so a signed-in caller guessing link codes is held to the anonymous rate.
    private static PartitionedRateLimiter<HttpContext> Limits(ServerSettings settings) => PartitionedRateLimiter.Create<HttpContext, string>(context =>
    {
        var caller = Caller.Of(context);
        if (caller is { IsOperator: true } || ConsoleSession.SignedIn(context))
            return RateLimitPartition.GetNoLimiter("operator");
        if (caller is not null && !AccountEndpoints.OpenRoutes.Contains(context.Request.Path.Value?.TrimEnd('/'), StringComparer.OrdinalIgnoreCase))
        {
            return RateLimitPartition.GetTokenBucketLimiter("player:" + caller.AccountId, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(1, settings.PlayerBurst),
                TokensPerPeriod = Math.Max(1, settings.PlayerRequestsPerSecond),
                ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                QueueLimit = 0,
            });
        }
        string address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        return RateLimitPartition.GetFixedWindowLimiter("address:" + address, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, settings.AnonymousRequestsPerMinute),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });
    });

    // The client learns only the status; the log keeps the details for the operators (a fault
    // of the server with its stack, a request failed by a database outage in one line).
    private static Task Failed(HttpContext context)
    {
        var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
        if (error is BadHttpRequestException bad)
        {
            context.Response.StatusCode = bad.StatusCode;
            return context.Response.WriteAsJsonAsync(new Dictionary<string, string> { ["error"] = bad.StatusCode == StatusCodes.Status413PayloadTooLarge ? "The request is too large." : "The request is not valid." });
        }
        if (DatabaseOutage.Is(error))
        {
            ServerMetrics.DatabaseOutages.Inc();
            // The pool's idle connections are as dead as this one: drop them, so the first requests after the database is back do not fail on them.
            context.RequestServices.GetRequiredService<Databases>().Primary.Clear();
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Korvalis.Server.Requests").LogWarning(
                "{Method} {Path} failed: the database could not be reached ({Reason})", context.Request.Method, context.Request.Path.Value, error!.GetBaseException().Message);
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "1";
            return context.Response.WriteAsJsonAsync(new Dictionary<string, string> { ["error"] = "The server cannot reach its database now; try again later." });
        }
        context.Response.StatusCode = StatusCodes.Status500InternalServerError;
        return context.Response.WriteAsJsonAsync(new Dictionary<string, string> { ["error"] = "The server could not do that." });
    }
}
