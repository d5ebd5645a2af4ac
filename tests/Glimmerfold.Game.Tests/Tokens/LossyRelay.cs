using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimmerfold.Game.Tests.Tokens;

/// <summary>
/// A loopback relay in front of the token server. While <see cref="LoseAnswers"/> is set it passes each reward
/// request on whole and drops the connection the moment the server starts to answer it: the server has done its
/// work (a reward is paid before its answer is written), and the game never hears of it. Other requests pass both
/// ways. It keeps the head of every request.
/// </summary>
internal sealed class LossyRelay : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Uri upstream;
    private readonly CancellationTokenSource stop = new();
    private readonly List<string> heads = [];

    public LossyRelay(Uri upstream)
    {
        this.upstream = upstream;
        listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptAsync);
    }

    public string Address { get; }

    public volatile bool LoseAnswers = true;

    /// <summary>The request lines and headers seen so far, one text per request.</summary>
    public IReadOnlyList<string> Heads
    {
        get
        {
            lock (heads)
            {
                return [.. heads];
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => RelayAsync(client));
        }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using var accepted = client;
        using var server = new TcpClient();
        var connectionHeads = new List<string>();
        try
        {
            await server.ConnectAsync(upstream.Host, upstream.Port, stop.Token);
            var fromClient = client.GetStream();
            var toServer = server.GetStream();
            _ = PumpUpAsync(fromClient, toServer, connectionHeads);
            var buffer = new byte[16384];
            int read;
            while ((read = await toServer.ReadAsync(buffer, stop.Token)) > 0)
            {
                bool reward;
                lock (connectionHeads)
                {
                    reward = connectionHeads.Count > 0 && connectionHeads[^1].StartsWith("POST /endpoints/reward", StringComparison.Ordinal);
                }

                if (LoseAnswers && reward)
                {
                    // The answer was on its way: it is lost here, with the connection.
                    client.Client.LingerState = new LingerOption(true, 0);
                    return;
                }

                await fromClient.WriteAsync(buffer.AsMemory(0, read), stop.Token);
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private async Task PumpUpAsync(NetworkStream from, NetworkStream to, List<string> connectionHeads)
    {
        var buffer = new byte[16384];
        var pending = new List<byte>();
        var bodyLeft = 0;
        try
        {
            int read;
            while ((read = await from.ReadAsync(buffer, stop.Token)) > 0)
            {
                pending.AddRange(buffer.AsSpan(0, read).ToArray());
                TakeHeads(pending, ref bodyLeft, connectionHeads);
                await to.WriteAsync(buffer.AsMemory(0, read), stop.Token);
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    // Requests follow each other on a kept-alive connection: a head, then as many body bytes as it announces.
    private void TakeHeads(List<byte> pending, ref int bodyLeft, List<string> connectionHeads)
    {
        while (true)
        {
            if (bodyLeft > 0)
            {
                var skip = Math.Min(bodyLeft, pending.Count);
                pending.RemoveRange(0, skip);
                bodyLeft -= skip;
                if (bodyLeft > 0)
                {
                    return;
                }
            }

            var text = Encoding.ASCII.GetString([.. pending]);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0)
            {
                return;
            }

            var head = text[..end];
            lock (heads)
            {
                heads.Add(head);
            }

            lock (connectionHeads)
            {
                connectionHeads.Add(head);
            }

            pending.RemoveRange(0, end + 4);
            var length = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            bodyLeft = length is null ? 0 : int.Parse(length["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
