using System.Collections.Concurrent;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zorblax.Collector;

/// <summary>How the collector listens and what it lets in.</summary>
public sealed class CollectorOptions
{
    /// <summary>Where Kestrel listens; port 0 picks a free one (read <see cref="CollectorServer.Port"/> after the start).</summary>
    public IPEndPoint Listen { get; set; } = new(IPAddress.Loopback, 8077);

    /// <summary>Largest request body; a larger one is answered 413.</summary>
    public long MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Requests a second one client address may make (a burst of twice that is let through); more are answered 429.</summary>
    public int RatePerSecond { get; set; } = 5000;

    /// <summary>The body the A/B gateway path answers with.</summary>
    public string AbAnswer { get; set; } = CollectorServer.DefaultAbAnswer;
}

/// <summary>
/// The collector for the game's analytics, on Kestrel: it accepts the data-warehouse paths and the
/// A/B gateway path, keeps what arrives in its store (SQLite or ClickHouse) and answers the gateway
/// with a fixed answer. A data-warehouse record is kept once per path, install and sequence number:
/// a client killed after the answer but before it noted the delivery sends the record again, and
/// the repeat is answered as delivered but not kept. <c>/health</c> answers while it runs.
/// </summary>
public sealed class CollectorServer : IDisposable
{
    public const string AbGatewayPath = "/kapigateway/abtestingservice/rmconfigs/getRemoteConfigsByFilters";
    public const string HealthPath = "/health";

    public static readonly string[] DwhPaths =
    {
        "/action-log", "/ads-log", "/exception-log", "/funnel-log", "/iap-log",
        "/level-log", "/property-log", "/resource-log", "/retention-log", "/session-log",
    };

    public const string DefaultAbAnswer = "{\"runningABTesting\":\"\",\"configs\":[]}";

    private readonly CollectorOptions options;
    private WebApplication? app;

    /// <summary>A collector on a loopback port with a SQLite file (port 0: a free port).</summary>
    public CollectorServer(int port, string databasePath, string abAnswer)
        : this(new CollectorOptions { Listen = new IPEndPoint(IPAddress.Loopback, port), AbAnswer = abAnswer }, new SqliteSink(databasePath))
    {
    }

    public CollectorServer(CollectorOptions options, IRecordSink sink)
    {
        this.options = options;
        Sink = sink;
        Port = options.Listen.Port;
    }

    public IRecordSink Sink { get; }

    public int Port { get; private set; }

    /// <summary>The body the gateway path answers with.</summary>
    public string AbAnswer
    {
        get => options.AbAnswer;
        set => options.AbAnswer = value;
    }

    /// <summary>Requests kept per path since start (repeats of a kept record not counted).</summary>
    public ConcurrentDictionary<string, int> Counts { get; } = new(StringComparer.Ordinal);

    /// <summary>Repeats of an already kept record per path since start.</summary>
    public ConcurrentDictionary<string, int> Repeats { get; } = new(StringComparer.Ordinal);

    public event Action<string>? Received;

    public void Start()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(options.Listen);
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.AddServerHeader = false;
        });
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "", _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, options.RatePerSecond * 2),
                    TokensPerPeriod = Math.Max(1, options.RatePerSecond),
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        });
        var web = builder.Build();
        web.UseRateLimiter();
        web.MapGet(HealthPath, () => Results.Text("{\"status\":\"ok\",\"store\":\"" + Sink.Name + "\"}", "application/json"));
        foreach (var path in DwhPaths.Append(AbGatewayPath))
            web.MapPost(path, (Delegate)((HttpContext context) => Handle(context, path)));
        web.StartAsync().GetAwaiter().GetResult();
        var address = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        if (address != null && Uri.TryCreate(address, UriKind.Absolute, out var uri))
            Port = uri.Port;
        app = web;
    }

    private async Task<IResult> Handle(HttpContext context, string path)
    {
        string body;
        try
        {
            using var reader = new StreamReader(context.Request.Body, System.Text.Encoding.UTF8);
            body = await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Results.Json(new { error = "body too large" }, statusCode: 413);
        }
        var record = IncomingRecord.Parse(path, body, context.Request.Headers["Game-Id"].FirstOrDefault());
        if (record.Install != null && !IncomingRecord.IsInstallId(record.Install))
            return Results.Json(new { error = "bad install id" }, statusCode: 400);
        bool kept;
        try
        {
            kept = await Sink.StoreAsync(record).ConfigureAwait(false);
        }
        catch (ArgumentException e)
        {
            return Results.Json(new { error = e.Message }, statusCode: 400);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("collector: " + e.Message.Split('\n')[0]);
            return Results.Json(new { error = "not stored" }, statusCode: 500);
        }
        if (kept)
        {
            Counts.AddOrUpdate(path, 1, (_, n) => n + 1);
            Received?.Invoke(path);
        }
        else
        {
            Repeats.AddOrUpdate(path, 1, (_, n) => n + 1);
        }
        return Results.Text(path == AbGatewayPath ? options.AbAnswer : "{\"status\":\"ok\"}", "application/json");
    }

    /// <summary>The kept bodies of one path, oldest first.</summary>
    public List<string> Bodies(string path) => Sink.Bodies(path);

    public string CountsText() =>
        string.Join(Environment.NewLine, Counts.Keys.Union(Repeats.Keys).Order(StringComparer.Ordinal)
            .Select(p => $"{p} {Counts.GetValueOrDefault(p)}" + (Repeats.TryGetValue(p, out var r) ? $" ({r} repeated)" : "")));

    public void Dispose()
    {
        if (app != null)
        {
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                app.StopAsync(timeout.Token).GetAwaiter().GetResult();
            }
            catch (Exception)
            {
                // Stopping a server that never started well has nothing to report.
            }
            ((IDisposable)app).Dispose();
        }
        Sink.Dispose();
    }
}
