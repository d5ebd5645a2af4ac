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
