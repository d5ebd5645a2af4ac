/*
 * Starts a token server on a throwaway data folder, links one account per client and prints a
 * Markdown table of rates and latencies. The outer RunAsync makes one call to Load.RunAsync per
 * table block; there each client loops over SendAsync until a shared deadline and records a sample
 * per request. Result then turns the merged samples into rows. The server must be up and the
 * accounts linked before Load is built, since its requests carry those ids and the server's
 * credentials.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Glimmerfold.TokenServer;

namespace Glimmerfold.Bench;

/// <summary>
/// The local token server under concurrent clients: requests per second and latency for each endpoint alone and for
/// a mix like the game's, every client with its own account and connection, the way phones would call it. Client
/// and server share this process, so the figures include the clients' own cost.
/// </summary>
public static class TokenServerLoad
{
    // The mix's weights: balance checks before every jackpot, rewards for claims, logins and their tracking.
    private static readonly (string Endpoint, int Weight)[] Mix = [("balance", 4), ("reward", 3), ("login", 2), ("track", 1)];

    public static async Task<int> RunAsync(TextWriter output, double seconds, int clients)
    {
        // The random name keeps runs apart, so the recursive delete at the end removes only this
        // run's data.
        var folder = Path.Combine(Path.GetTempPath(), "glimmerfold-load-" + Guid.NewGuid().ToString("N"));
        var server = await TokenServerApp.StartAsync(new TokenServerOptions { DataDirectory = folder, InitialBudget = 1e15 });
        try
        {
            var devices = new string[clients];
            var accounts = new string[clients];
            // Index i ties a client to its device and account: SendAsync later reads both arrays
            // with the client's number.
            for (var i = 0; i < clients; i++)
            {
                devices[i] = "load-device-" + i;
                accounts[i] = await server.Store.LinkDeviceAsync(devices[i]);
            }

            // A client awaits each answer before its next request, so at most this many are in
            // flight and none queues for a connection.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients };
            using var http = new HttpClient(handler) { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(30) };
            var load = new Load(http, server.Credentials, devices, accounts);

            // Warm-up of at most 2 s with its result dropped, which keeps first connections and
            // JIT compilation out of the first measured row.
            await load.RunAsync(["balance", "reward", "login", "track"], Math.Min(seconds, 2), clients);
            output.WriteLine($"{clients} clients, {seconds.ToString(CultureInfo.InvariantCulture)} s per run, {Environment.ProcessorCount} cores");
            output.WriteLine();
            output.WriteLine("| load | endpoint | requests/s | p50 ms | p99 ms | failed |");
            output.WriteLine("|---|---|---:|---:|---:|---:|");
            var worstMixedP99 = 0d;
            foreach (var endpoint in new[] { "login", "balance", "reward", "track", "mixed" })
            {
                // Weights become repeats, so a uniform pick follows them: 4 + 3 + 2 + 1 gives 10
                // entries, and "balance" is drawn 40% of the time.
                var picks = endpoint == "mixed" ? Mix.SelectMany(m => Enumerable.Repeat(m.Endpoint, m.Weight)).ToArray() : [endpoint];
                var result = await load.RunAsync(picks, seconds, clients);
                var mixed = endpoint == "mixed";
                foreach (var row in result.Rows(mixed ? "all" : endpoint, mixed))
                {
                    output.WriteLine($"| {(mixed ? "mixed" : "alone")} | {row.Name} | {row.PerSecond:0} | {row.P50:0.00} | {row.P99:0.00} | {row.Failed} |");
                    if (mixed && row.Name == "all")
                    {
                        worstMixedP99 = row.P99;
                    }
                }
            }

            output.WriteLine();
            output.WriteLine($"ledger rows written: {server.Store.Ledger().Count}");
            // Only the mixed run's "all" row decides the exit code: a p99 of exactly 10 ms still
            // gives 0.
            return worstMixedP99 <= 10 ? 0 : 1;
        }
        finally
        {
            // The server goes first because it works in this folder; both steps also run when a
            // measurement throws.
            await server.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class Load(HttpClient http, ServerCredentials credentials, string[] devices, string[] accounts)
    {
        public async Task<Result> RunAsync(string[] picks, double seconds, int clients)
        {
            var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
            // Each task fills only its own slot, so no lock is needed; the lists are merged after
            // every task has ended.
            var samples = new List<(string Endpoint, long Ticks, bool Ok)>[clients];
            var started = Stopwatch.GetTimestamp();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
            {
                // Seeding with the client's number gives it the same sequence of picks for the
                // same array on each run.
                var random = new Random(client);
                var mine = samples[client] = new List<(string, long, bool)>(100_000);
                // The deadline is checked between requests, so one already begun is finished and
                // counted. The rate is therefore divided by the measured time, not by the seconds
                // asked for.
                while (Stopwatch.GetTimestamp() < until)
                {
                    var endpoint = picks[random.Next(picks.Length)];
                    var begun = Stopwatch.GetTimestamp();
                    var ok = await SendAsync(endpoint, client);
                    mine.Add((endpoint, Stopwatch.GetTimestamp() - begun, ok));
                }
            })));
            return new Result(samples.SelectMany(s => s).ToList(), Stopwatch.GetElapsedTime(started).TotalSeconds);
        }

        private async Task<bool> SendAsync(string endpoint, int client)
        {
            // Any name without an arm of its own becomes a balance request, so a new endpoint
            // needs its arm here.
            using var request = endpoint switch
            {
                "login" => Post("/endpoints/login/device-id", $$"""{"device_id":"{{devices[client]}}","app_id":"{{credentials.AppId}}"}"""),
                "reward" => Post("/endpoints/reward", $$"""{"user_id":"{{accounts[client]}}","reward":1}"""),
                "track" => Post("/endpoints/track", $$"""{"app_id":"{{credentials.AppId}}","user_id":"{{accounts[client]}}"}"""),
                _ => new HttpRequestMessage(HttpMethod.Get, "/endpoints/balance"),
            };
            if (endpoint == "reward")
            {
                // As the game sends a claim: each with a key of its own.
                request.Headers.TryAddWithoutValidation("Idempotency-Key", Guid.NewGuid().ToString("N"));
            }

            request.Headers.TryAddWithoutValidation("key", credentials.PartnerKey);
            request.Headers.TryAddWithoutValidation("secret", credentials.ClientSecret);
            try
            {
                using var response = await http.SendAsync(request);
                // Reading the body is part of the timed span, and a success status whose text
                // contains "error" counts as failed.
                var body = await response.Content.ReadAsStringAsync();
                return response.IsSuccessStatusCode && !body.Contains("error", StringComparison.Ordinal);
            }
            catch (HttpRequestException)
            {
                // A failed connection becomes a failed sample and the client carries on.
                return false;
            }
        }

        private static HttpRequestMessage Post(string path, string body) =>
            new(HttpMethod.Post, path) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
    }

    private sealed class Result(List<(string Endpoint, long Ticks, bool Ok)> samples, double seconds)
    {
        public IEnumerable<(string Name, double PerSecond, double P50, double P99, int Failed)> Rows(string name, bool byEndpoint)
        {
            yield return Row(name, samples);
            if (byEndpoint)
            {
                // These rows share the whole run's duration, so their rates add up to the first
                // row's.
                foreach (var group in samples.GroupBy(s => s.Endpoint).OrderBy(g => g.Key, StringComparer.Ordinal))
                {
                    yield return Row(group.Key, group.ToList());
                }
            }
        }

        private (string, double, double, double, int) Row(string name, List<(string Endpoint, long Ticks, bool Ok)> rows)
        {
            var ms = rows.Select(r => r.Ticks * 1000.0 / Stopwatch.Frequency).Order().ToArray();
            // Nearest-rank percentile on the sorted times: with 50 samples, 0.99 gives 49.5,
            // rounded up to 50, so index 49, the slowest. Failed requests are included, and no
            // samples give 0.
            double At(double q) => ms.Length == 0 ? 0 : ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(q * ms.Length) - 1)];
            return (name, rows.Count / seconds, At(0.50), At(0.99), rows.Count(r => !r.Ok));
        }
    }
}
