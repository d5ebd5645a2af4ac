using System.Globalization;
using System.Net.Sockets;

namespace Glimmerfold.TokenServer;

/// <summary>How one server is started.</summary>
public sealed class TokenServerOptions
{
    /// <summary>The loopback port; 0 takes a free one.</summary>
    public int Port { get; set; }

    /// <summary>Where the credentials and the database live.</summary>
    public required string DataDirectory { get; set; }

    /// <summary>The service's budget at the first start of a data folder; later starts keep what is left.</summary>
    public double InitialBudget { get; set; } = 100_000;

    /// <summary>Largest request body accepted; bigger ones get 413.</summary>
    public int MaxBodyBytes { get; set; } = 4096;

    /// <summary>
    /// A bound loopback socket to serve on instead of <see cref="Port"/>; the server takes it over. A host that binds
    /// it before the server starts knows the address at once, and requests sent meanwhile wait in its backlog.
    /// </summary>
    public Socket? ListenSocket { get; set; }

    /// <summary>Whether Ctrl+C and SIGTERM stop the server: so when it runs alone; a host that owns the process stops it itself.</summary>
    public bool StopOnSignals { get; set; } = true;

    /// <summary>How long the idempotency key of a paid reward is remembered.</summary>
    public TimeSpan RewardKeyLifetime { get; set; } = TimeSpan.FromDays(7);

    /// <summary>The clock of the ledger and of the keys' lifetime.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public const string Usage = """
        Glimmerfold local token server: the token reward service's four endpoints on 127.0.0.1.
          --port N        loopback port (0, the default, takes a free one)
          --data-dir DIR  credentials and database (default: $XDG_DATA_HOME/Glimmerfold/token-server)
          --budget X      the service's budget at the first start of a data folder (default 100000)
        """;

    /// <summary>
    /// The server's command line; never throws. A bad line gives null and one message that names the option and
    /// what is wrong with it. <paramref name="help"/> is set by --help, whatever else the line holds.
    /// </summary>
    public static TokenServerOptions? Parse(IReadOnlyList<string> args, out string? error, out bool help)
    {
        string? problem = null;
        help = false;
        var options = new TokenServerOptions { DataDirectory = string.Empty };
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];

            // A missing value, an empty one or the next option in its place: "--port --budget 5" has no port.
            string? Value(string what)
            {
                var next = i + 1 < args.Count ? args[i + 1] : null;
                if (next is null || string.IsNullOrWhiteSpace(next) || next.StartsWith("--", StringComparison.Ordinal))
                {
                    problem ??= next is not null && next.StartsWith("--", StringComparison.Ordinal)
                        ? $"{flag} needs a value ({what}), but the next argument \"{next}\" is an option"
                        : $"{flag} needs a value ({what})";
                    return null;
                }

                return args[++i];
            }

            switch (flag)
            {
                case "--help":
                    help = true;
                    break;
                case "--port":
                    if (Value("a port number from 0 to 65535") is { } port)
                    {
                        if (!long.TryParse(port, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var p))
                        {
                            problem ??= $"--port needs a whole number from 0 to 65535, not \"{port}\"";
                        }
                        else if (p is < 0 or > 65535)
                        {
                            problem ??= $"--port {port} is out of range: a port is from 0 to 65535";
                        }
                        else
                        {
                            options.Port = (int)p;
                        }
                    }

                    break;
                case "--data-dir":
                    if (Value("a folder") is { } folder)
                    {
                        options.DataDirectory = folder;
                    }

                    break;
                case "--budget":
                    if (Value("a number of tokens, 0 or more") is { } budget)
                    {
                        if (!double.TryParse(budget, NumberStyles.Float, CultureInfo.InvariantCulture, out var b) || double.IsNaN(b))
                        {
                            problem ??= $"--budget needs a number of tokens, not \"{budget}\"";
                        }
                        else if (b < 0 || double.IsInfinity(b))
                        {
                            problem ??= $"--budget {budget} is out of range: a budget is a finite number, 0 or more";
                        }
                        else
                        {
                            options.InitialBudget = b;
                        }
                    }

                    break;
                default:
                    problem ??= $"unknown option \"{flag}\" (see --help)";
                    break;
            }
        }

        error = problem;
        if (problem is not null)
        {
            return null;
        }

        if (options.DataDirectory.Length == 0)
        {
            options.DataDirectory = DefaultDataDirectory();
        }

        return options;
    }

    /// <summary>The data folder used when none is given: beside the game's own data.</summary>
    public static string DefaultDataDirectory()
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, "Glimmerfold", "token-server");
    }
}
