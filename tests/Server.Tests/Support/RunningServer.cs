/*
 * Start hands GameServer.Build a recording middleware, waits until the app is listening, and only
 * then constructs the object, because the constructor reads the address actually bound. The
 * middleware and the Journal property share one queue, which request threads fill while a test
 * reads it. Disposing stops the app and then releases it.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using RicochetWizard.Server;

namespace Server.Tests.Support;

/// <summary>One request as the server saw it, body included.</summary>
public sealed record SeenRequest(string Method, string Path, string Query, string? ContentType, byte[] Body);

/// <summary>
/// The real game server, started in this process on a free loopback port (the system picks it),
/// with a journal of every request it received. Extra arguments set configuration, the fault
/// switches for example ("--Faults:Status=500").
/// </summary>
public sealed class RunningServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;

    private RunningServer(WebApplication app, ConcurrentQueue<SeenRequest> journal)
    {
        _app = app;
        Journal = journal;
        // Port 0 is replaced by the real port only once the server has started, so this must run
        // after StartAsync. Single throws unless exactly one address is bound.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        BaseAddress = addresses.Single().TrimEnd('/') + "/";
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseAddress { get; }

    public ConcurrentQueue<SeenRequest> Journal { get; }

    public static RunningServer Start(params string[] settings)
    {
        var journal = new ConcurrentQueue<SeenRequest>();
        string[] args =
        [
            "--urls=http://127.0.0.1:0",
            "--Logging:LogLevel:Default=Warning",
            "--Logging:LogLevel:Microsoft.AspNetCore.HttpLogging.HttpLoggingMiddleware=Warning",
            .. settings,
        ];
        var app = GameServer.Build(args, a => a.Use(async (context, next) =>
        {
            // Buffering makes the body seekable; without it and the rewind below, later handlers
            // would find the body already consumed.
            context.Request.EnableBuffering();
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            context.Request.Body.Position = 0;
            // Queued before the next handler runs, so a request is recorded even when its handling
            // fails.
            journal.Enqueue(new SeenRequest(context.Request.Method, context.Request.Path.Value ?? "",
                context.Request.QueryString.Value ?? "", context.Request.ContentType, body.ToArray()));
            await next(context);
        }));
        app.StartAsync().GetAwaiter().GetResult();
        return new RunningServer(app, journal);
    }

    /// <summary>
    /// Both "/a" and "a" give BaseAddress followed by "a", without a double slash.
    /// </summary>
    public string Url(string relative) => BaseAddress + relative.TrimStart('/');

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
