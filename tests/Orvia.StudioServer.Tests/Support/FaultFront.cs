using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Orvia.StudioServer.Tests;

/// <summary>What the front does to the calls it lets through.</summary>
public enum Fault
{
    None,
    Slow,
    ServerError,
    Truncated,
    NotJson,
    BadData,
    DataNotText,
    LowerCaseStatus,
    MissingMembers,
    Dropped,
    Maintenance,
    NotFound,
}

/// <summary>
/// A proxy on loopback between a client and a real studio server that spoils the answers of the
/// operations it is told to: slow, 5xx, cut short, unreadable, a wrong status case, members
/// missing, the connection dropped, a maintenance refusal or a file that is not there.
/// </summary>
public sealed class FaultFront : IAsyncDisposable
{
    private static readonly HttpClient forward = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(30) };
    private readonly WebApplication app;
    private readonly string target;
    private int calls;

    private FaultFront(WebApplication app, string target)
    {
        this.app = app;
        this.target = target;
    }

    public string Address { get; private set; } = "";

    /// <summary>The fault played on matching calls.</summary>
    public volatile Fault fault;

    /// <summary>The operation (last path segment) the fault applies to; null: every call.</summary>
    public volatile string? operation;

    /// <summary>How long a slow answer waits.</summary>
    public TimeSpan slowness = TimeSpan.FromSeconds(10);

    public int callCount => Volatile.Read(ref calls);

    public static async Task<FaultFront> StartAsync(string target)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var front = new FaultFront(app, target);
        app.Run(front.Serve);
        await app.StartAsync();
        front.Address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/";
        return front;
    }

    private async Task Serve(HttpContext context)
    {
        Interlocked.Increment(ref calls);
        var request = context.Request;
        using var outgoing = new HttpRequestMessage(new HttpMethod(request.Method), target + request.Path.Value!.TrimStart('/'));
        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body);
        if (body.Length > 0 || request.Method == "POST") outgoing.Content = new ByteArrayContent(body.ToArray());
        foreach (var header in new[] { "Set-Cookie", "Cookie", StudioServerHost.HostedTicketHeader, Platform.Services.HostedBackendWire.TicketHeader })
            if (request.Headers.TryGetValue(header, out var values)) outgoing.Headers.TryAddWithoutValidation(header, values.ToArray());
        var spoil = fault;
        var which = operation;
        if (which is not null && !request.Path.Value.EndsWith("/" + which, StringComparison.Ordinal)) spoil = Fault.None;
        if (spoil == Fault.Dropped)
        {
            context.Abort();
            return;
        }
        if (spoil == Fault.Slow)
        {
            // A caller that gave up has closed the call: the answer would reach no one, and the front's stop
            // would wait for it.
            try
            {
                await Task.Delay(slowness, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        using var answer = await forward.SendAsync(outgoing);
        var bytes = await answer.Content.ReadAsByteArrayAsync();
        if (answer.Headers.TryGetValues("Set-Cookie", out var cookies)) context.Response.Headers.SetCookie = cookies.ToArray();
        var text = Encoding.UTF8.GetString(bytes);
        context.Response.StatusCode = 200;
        switch (spoil)
        {
            case Fault.ServerError:
                context.Response.StatusCode = 503;
                text = "Service Unavailable";
                break;
            case Fault.NotFound:
                context.Response.StatusCode = 404;
                text = "Not Found";
                break;
            case Fault.NotJson:
                text = "<html><body>Bad gateway</body></html>";
                break;
            case Fault.BadData:
                text = """{"code":200,"status":"OK","data":"{\"EventList\": [tru"}""";
                break;
            case Fault.DataNotText:
                text = """{"code":200,"status":"OK","data":{"EventList":[]}}""";
                break;
            case Fault.LowerCaseStatus:
                text = text.Replace("\"status\":\"OK\"", "\"status\":\"ok\"", StringComparison.Ordinal);
                break;
            case Fault.MissingMembers:
                text = """{"code":200}""";
                break;
            case Fault.Maintenance:
                text = """{"code":503,"status":"ServiceUnavailable","errorCode":1006,"errorMessage":"The event service is down for maintenance"}""";
                break;
        }
        // Answers let through unspoiled, or only cut short, keep their bytes: downloads are not all text.
        var written = spoil switch
        {
            Fault.None or Fault.Slow => bytes,
            Fault.Truncated => bytes[..(bytes.Length / 2)],
            _ => Encoding.UTF8.GetBytes(text),
        };
        context.Response.ContentLength = written.Length;
        await context.Response.Body.WriteAsync(written);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync(new CancellationTokenSource(TimeSpan.FromSeconds(2)).Token);
        await app.DisposeAsync();
    }
}
