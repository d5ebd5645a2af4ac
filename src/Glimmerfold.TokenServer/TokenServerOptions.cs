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
