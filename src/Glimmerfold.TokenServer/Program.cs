using Glimmerfold.TokenServer;

var options = TokenServerOptions.Parse(args, out var optionError, out var help);
if (help)
{
    Console.WriteLine(TokenServerOptions.Usage);
    return 0;
}

if (options is null)
{
    Console.Error.WriteLine(optionError);
    return 2;
}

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
