using System.Globalization;
using Glimmerfold.TokenServer;

var port = 0;
string? dataDirectory = null;
var budget = 100_000d;
for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535:
            port = p;
            i++;
            break;
        case "--data-dir" when !string.IsNullOrWhiteSpace(value):
            dataDirectory = value;
            i++;
            break;
        case "--budget" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var b) && double.IsFinite(b) && b >= 0:
            budget = b;
            i++;
            break;
        case "--help":
            Console.WriteLine("""
                Glimmerfold local token server: the token reward service's four endpoints on 127.0.0.1.
                  --port N        loopback port (0, the default, takes a free one)
                  --data-dir DIR  credentials and database (default: $XDG_DATA_HOME/Glimmerfold/token-server)
                  --budget X      the service's budget at the first start of a data folder (default 100000)
                """);
            return 0;
        default:
            Console.Error.WriteLine($"unknown or incomplete option: {args[i]} (see --help)");
            return 2;
    }
}

var options = new TokenServerOptions { Port = port, DataDirectory = dataDirectory ?? TokenServerOptions.DefaultDataDirectory(), InitialBudget = budget };
TokenServerApp server;
try
{
    server = await TokenServerApp.StartAsync(options);
}
catch (TokenServerStartException ex)
{
    // A data folder the server cannot use is the caller's to mend, like a bad option: one line, nothing left behind.
    Console.Error.WriteLine($"cannot start the token server: {ex.Message}");
    return 2;
}
catch (IOException ex)
{
    Console.Error.WriteLine($"cannot start the token server: {ex.Message}");
    return 1;
}

await using (server)
{
    // Printed so a player can paste them into the game's settings; they are this machine's own, made at first start.
    Console.WriteLine($"token server listening on {server.Address}");
    Console.WriteLine($"data folder: {options.DataDirectory}");
    Console.WriteLine("game settings (environment variables for the game):");
    Console.WriteLine("  export GLIMMERFOLD_GAME_DONT_CONTACT_SERVER=false");
    Console.WriteLine($"  export GLIMMERFOLD_ZRB_LIVE_URL={server.Address.ToString().TrimEnd('/')}");
    Console.WriteLine($"  export GLIMMERFOLD_ZRB_LIVE_PARTNER_KEY={server.Credentials.PartnerKey}");
    Console.WriteLine($"  export GLIMMERFOLD_ZRB_LIVE_CLIENT_SECRET={server.Credentials.ClientSecret}");
    Console.WriteLine($"  export GLIMMERFOLD_ZRB_LIVE_APP_ID={server.Credentials.AppId}");
    Console.WriteLine($"  export GLIMMERFOLD_WALLET_DEVICE_ID={server.Credentials.DeviceId}");
    Console.WriteLine("press Ctrl+C to stop");
    await server.WaitForShutdownAsync();
}

return 0;
