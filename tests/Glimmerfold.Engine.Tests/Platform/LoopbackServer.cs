/*
 * Serves HTTP to the tests from a background loop that the constructor starts. The loop accepts
 * one context at a time and passes each to its own task, which runs the caller's handler and then
 * closes the response, so a slow handler does not hold up the next accept. The loop and the
 * handlers share one cancellation source, which Dispose cancels before it stops the listener.
 * Handlers can write their answers through Reply.
 */
using System.Net;
using System.Net.Sockets;

namespace Glimmerfold.Engine.Tests.Platform;

/// <summary>A tiny HTTP server on 127.0.0.1 for request tests; it answers a bounded number of requests and stops on disposal.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private const int MaxRequests = 200;
    private readonly HttpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public LoopbackServer(Func<HttpListenerContext, CancellationToken, Task> handler)
    {
        (listener, Port) = Listen();
        loop = Task.Run(async () =>
        {
            // The count is of accepted requests; after the 200th the loop ends and later ones are
            // not picked up.
            for (var served = 0; served < MaxRequests && !stop.IsCancellationRequested; served++)
            {
                HttpListenerContext ctx;
                try
                {
                    // GetContextAsync takes no token, so WaitAsync is what lets disposal break off
                    // a pending accept; the exception then ends the loop.
                    ctx = await listener.GetContextAsync().WaitAsync(stop.Token);
                }
                catch (Exception)
                {
                    return;
                }

                _ = Task.Run(async () =>
                {
                    try
                    {
                        await handler(ctx, stop.Token);
                    }
                    catch (Exception)
                    {
                        // the client went away (timeouts, aborts): nothing to answer
                    }
                    finally
                    {
                        try
                        {
                            // Runs after a throwing handler too, so the client gets an end to its
                            // request. Closing can itself throw once the connection is gone.
                            ctx.Response.Close();
                        }
                        catch (Exception)
                        {
                        }
                    }
                });
            }
        });
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    // Tests run side by side: a port found free may be taken by another test before this one listens, so try again.
    private static (HttpListener Listener, int Port) Listen()
    {
        // The filter below catches the first four failures; the fifth leaves the loop as an
        // exception.
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    /// <summary>A loopback port nobody listens on (taken and released at once).</summary>
    public static int FreePort()
    {
        // Port 0 makes the system pick a free port, which is known only after Start.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public static async Task Reply(HttpListenerContext ctx, int status, string body, string contentType = "text/plain; charset=utf-8")
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        await Reply(ctx, status, bytes, contentType);
    }

    public static async Task Reply(HttpListenerContext ctx, int status, byte[] body, string contentType)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = contentType;
        // The length counts bytes, not characters: "héllo" is 5 characters but 6 bytes in UTF-8.
        // It must be set before the body is written.
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
    }

    public void Dispose()
    {
        stop.Cancel();
        try
        {
            listener.Stop();
            listener.Close();
        }
        catch (Exception)
        {
        }

        // The wait is bounded so that disposal cannot hang; running handlers are not waited for.
        loop.Wait(TimeSpan.FromSeconds(2));
    }
}
