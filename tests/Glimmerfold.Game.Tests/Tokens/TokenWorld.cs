using System.Runtime.CompilerServices;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Tests.Core;
using Glimmerfold.Game.Tokens;
using Glimmerfold.TokenServer;

namespace Glimmerfold.Game.Tests.Tokens;

/// <summary>
/// The booted game pointed at a real local token server on a free loopback port, with the desktop wallet stand-in
/// handing over the server's pre-linked device (or another id). Waits for the server's answers step the game at real
/// time, as the server answers in real time. Both data folders go away with it.
/// </summary>
internal sealed class TokenWorld : IDisposable
{
    public const string WalletPackage = "com.zorbit.wallet";

    private readonly string serverDirectory;
    private readonly bool ownsServerDirectory;
    private readonly string? gameDataDirectory;
    private readonly int loginTimeout;
    private readonly int rewardTimeout;
    private bool stopped;

    public TokenWorld(double budget = 10000, string? gameDataDirectory = null, string? serverDirectory = null, int loginTimeout = 15, TestClock? clock = null, int rewardTimeout = 20)
    {
        Clock = clock ?? new TestClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero), TimeSpan.Zero);
        ownsServerDirectory = serverDirectory is null;
        this.serverDirectory = serverDirectory ?? Path.Combine(Path.GetTempPath(), "glimmerfold-tokens-" + Guid.NewGuid().ToString("N"));
        Server = TokenServerApp.StartAsync(new TokenServerOptions { DataDirectory = this.serverDirectory, Port = 0, InitialBudget = budget }).GetAwaiter().GetResult();
        DeviceId = Server.Credentials.DeviceId;
        this.gameDataDirectory = gameDataDirectory;
        this.loginTimeout = loginTimeout;
        this.rewardTimeout = rewardTimeout;
        Game = StartGame();
    }

    /// <summary>
    /// Quits the game and starts it again on the same data folder (which the world must have been given), with
    /// the server still running: what a player sees after closing and reopening the app.
    /// </summary>
    public void RestartGame()
    {
        if (gameDataDirectory is null)
        {
            throw new InvalidOperationException("a restart needs a game data folder of the test's own");
        }

        Game.Dispose();
        Game = StartGame();
    }

    private GameTestHost StartGame()
    {
        var game = new GameTestHost(gameDataDirectory, rt =>
        {
            rt.Services.Set<IWalletApp>(new DesktopWalletApp(_ => DeviceId));
            rt.Services.Set<TimeProvider>(Clock);
        });
        game.BootToMenu();
        game.Game.dontContactServer = false;
        var zrb = game.Runtime.FindObjectOfType<ZRBManager>()!;
        zrb.liveUrl = Relay?.Address ?? Server.Address.ToString();
        zrb.livePartnerKey = Server.Credentials.PartnerKey;
        zrb.liveClientSecret = Server.Credentials.ClientSecret;
        zrb.liveAppID = Server.Credentials.AppId;
        zrb.livePackageName = WalletPackage;
        zrb.loginTimeout = loginTimeout;
        zrb.rewardTimeout = rewardTimeout;
        return game;
    }

    /// <summary>The device's wall clock, as the game sees it.</summary>
    public TestClock Clock { get; }

    /// <summary>A relay that loses the server's answers, once <see cref="ThroughLossyRelay"/> put it in the way.</summary>
    public LossyRelay? Relay { get; private set; }

    /// <summary>From now on the game talks to the server through a relay that loses every reward answer.</summary>
    public LossyRelay ThroughLossyRelay()
    {
        Relay ??= new LossyRelay(Server.Address);
        Relay.LoseAnswers = true;
        Zrb.liveUrl = Relay.Address;
        return Relay;
    }

    /// <summary>The "Idempotency-Key" of each reward request the relay saw, in order.</summary>
    public IReadOnlyList<string> RelayedRewardKeys() =>
        (Relay?.Heads ?? []).Where(h => h.StartsWith("POST " + ZRBManager.RewardPath, StringComparison.Ordinal))
            .Select(h => h.Split("\r\n").FirstOrDefault(l => l.StartsWith(ZRBManager.IdempotencyHeader + ":", StringComparison.OrdinalIgnoreCase))?[(ZRBManager.IdempotencyHeader.Length + 1)..].Trim() ?? string.Empty)
            .ToList();

    public TokenServerApp Server { get; }

    public GameTestHost Game { get; private set; }

    /// <summary>What the wallet stand-in hands over at the next return to the game.</summary>
    public string? DeviceId { get; set; }

    public ZRBManager Zrb => Game.Runtime.FindObjectOfType<ZRBManager>() ?? throw new InvalidOperationException("no ZRBManager is loaded");

    public bool SpinnerOpen => Game.IsLoaded(SceneNames.LoadingSpinnerScene);

    public string? PopupHeader => Game.IsLoaded(SceneNames.MessagePopup) ? Game.Game.PopupData?.PopupHeaderText : null;

    public string? PopupContent => Game.Game.PopupData?.PopupContentText;

    /// <summary>
    /// Steps real-time frames until the condition holds; a wait that runs out of its real seconds fails with the
    /// screens, the token state and the log it ended on.
    /// </summary>
    public void WaitFor(Func<bool> condition, double realSeconds = 30, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        if (!Game.StepUntilAnswered(condition, (float)realSeconds))
        {
            throw new TimeoutException($"still not {what} after {realSeconds} s; {Describe()}");
        }
    }

    /// <summary>Steps real-time frames for a stretch of real seconds, for checks that something does not happen.</summary>
    public void StepFor(double realSeconds) => Game.StepRealSeconds((float)realSeconds);

    private string Describe()
    {
        var zrb = Game.Runtime.FindObjectOfType<ZRBManager>();
        var scenes = string.Join(", ", Game.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        var log = string.Join(" | ", Game.Log.Lines.TakeLast(12).Select(l => $"{l.Level}: {l.Message}"));
        return $"scenes [{scenes}], logged in {zrb?.LoggedIn}, unclaimed {zrb?.SavedZRB}, reward pending {zrb?.IsRewardPending}, " +
               $"ledger {Server.Store.Ledger().Count}; log: {log}";
    }

    /// <summary>Logs in through the account screen's login button and the wallet stand-in.</summary>
    public void LoginFromScreen()
    {
        OpenAccountScreen();
        Game.Click("ZRBLogin:Canvas/Panel/LoginButton");
        WaitFor(() => Zrb.LoggedIn);
        WaitFor(() => !SpinnerOpen);
    }

    public void OpenAccountScreen()
    {
        if (!Game.IsLoaded(SceneNames.ZRBLogin))
        {
            Game.Click("MainMenu:Canvas/TokenButton");
            Assert.True(Game.StepUntilLoaded(SceneNames.ZRBLogin));

            // A player presses once the screen has shown its state, not in the frame it appears.
            Game.Host.StepFrames(2);
        }
    }

    /// <summary>Links another device to a new account of the server.</summary>
    public string LinkDevice(string deviceId) => Server.Store.LinkDeviceAsync(deviceId).GetAwaiter().GetResult();

    public void SetFault(string endpoint, FaultKind kind, int status = 500, int delayMs = 0) =>
        Assert.True(Server.Faults.Set(endpoint, new Fault(kind, delayMs, status)));

    /// <summary>Stops the server: a request it holds open ends with a dropped connection.</summary>
    public void StopServer()
    {
        if (!stopped)
        {
            stopped = true;
            Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    public void Dispose()
    {
        try
        {
            Game.Dispose();
        }
        finally
        {
            Relay?.Dispose();
            StopServer();
            if (ownsServerDirectory)
            {
                DeleteFolder(serverDirectory);
            }
        }
    }

    public static void DeleteFolder(string path)
    {
        try
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(path, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
