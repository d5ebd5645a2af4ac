/*
 * Boots a headless game with a SaveManager and, in most tests, recording receivers, then checks
 * which player record is handed over and what lands on disk. Boot builds the game on the test's
 * own data folder, so a second Boot in the same test acts as the next launch on the files of the
 * first. The receivers append to one shared list, calls, which shows both the content and the
 * order of the hand-over. It has to be cleared between launches if only the second is to be seen.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Platform;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Tests.Persistence;

public sealed class SaveManagerTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "glimmerfold-boot-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> calls = [];

    private string Saves => Path.Combine(dataDir, "saves");

    private string PlayerFile => Path.Combine(Saves, "playerData.sav");

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>
    /// With no file yet, the currency receiver is reset and its StartingCoins go into the new
    /// record. Its entry reads coins/savedLevel, so Currency:150/0 means 150 coins and level 0.
    /// </summary>
    [Fact]
    public void First_launch_creates_the_player_with_the_starting_coins_and_hands_it_on_in_order()
    {
        using var host = Boot(startingCoins: 150);

        Assert.Equal(["ResetCurrency", "Currency:150/0", "Level:0"], calls);
        Assert.True(host.Log.Contains("Player Loaded!"));
        Assert.Empty(host.Log.Errors);
        // The file is decrypted apart from the store, so this checks the stored bytes and not just
        // that the store can read what it wrote.
        Assert.Equal("{\"coins\":150,\"savedLevel\":0}", IndependentCipher.Decrypt(File.ReadAllBytes(PlayerFile)));
        Assert.Equal(150, SaveManager.Instance!.PlayerSave!.coins);
    }

    [Fact]
    public void Second_launch_loads_the_saved_record()
    {
        using (var first = Boot(startingCoins: 20))
        {
            SaveManager.CurrentPlayerSave!.savedLevel = 3;
            SaveManager.CurrentPlayerSave.coins = 75;
            SaveManager.SavePlayerData(false);
        }

        calls.Clear();
        using var second = Boot(startingCoins: 20);

        // The saved 75 coins win over the 20 starting coins, and ResetCurrency is absent because a
        // record was found.
        Assert.Equal(["Currency:75/3", "Level:3"], calls);
        Assert.Equal(3, SaveManager.CurrentPlayerSave!.savedLevel);
        Assert.Equal("{\"coins\":75,\"savedLevel\":3}", SaveManager.MakePlayerSaveData());
    }

    [Fact]
    public void Loading_no_record_is_an_error_and_keeps_the_current_player()
    {
        using var host = Boot(startingCoins: 40);
        host.Log.Expect("No player record to load; the current one is kept");
        var current = SaveManager.CurrentPlayerSave;
        calls.Clear();

        SaveManager.LoadPlayer(null);
        // A write wrongly queued by the call above would be on disk after this, where the check of
        // the file can see it.
        SaveManager.Store.Flush();

        Assert.Empty(calls);
        Assert.Same(current, SaveManager.CurrentPlayerSave);
        Assert.Equal("No player record to load; the current one is kept", Assert.Single(host.Log.Errors));
        Assert.Equal("{\"coins\":40,\"savedLevel\":0}", IndependentCipher.Decrypt(File.ReadAllBytes(PlayerFile)));
    }

    [Fact]
    public void Disable_save_starts_a_new_player_every_launch()
    {
        using (Boot())
        {
            SaveManager.CurrentPlayerSave!.savedLevel = 4;
            SaveManager.SavePlayerData(true);
        }

        using var second = Boot(disableSave: true);

        Assert.Equal(0, SaveManager.CurrentPlayerSave!.savedLevel);
        // The stored record is read as well: level 4 from the first launch has been replaced on
        // disk, not merely ignored in memory.
        Assert.Equal(0, SaveManager.LoadFile<PlayerSave>(SaveManager.PlayerDataKey)!.savedLevel);
    }

    public static TheoryData<string> BadRecords() => new() { "random", "truncated", "empty", "notarecord" };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void Unreadable_record_is_kept_aside_and_a_new_player_starts_leaving_other_saves_alone(string corruption)
    {
        using (Boot())
        {
            SaveManager.CurrentPlayerSave!.savedLevel = 6;
            SaveManager.SavePlayerData(true);
            SaveManager.SaveData(42.5f, "highscore");
        }

        var highscore = File.ReadAllBytes(Path.Combine(Saves, "highscore.sav"));
        // The damage differs in depth: random is noise, truncated lacks its last 3 bytes, empty
        // has none, and the last case decrypts properly but holds a JSON array where a record
        // belongs.
        var bad = corruption switch
        {
            "random" => RandomBytes(64),
            "truncated" => File.ReadAllBytes(PlayerFile)[..^3],
            "empty" => [],
            _ => TestKeyMaterial.Cipher().Encrypt("[1,2,3]")!,
        };
        File.WriteAllBytes(PlayerFile, bad);

        calls.Clear();
        using var host = Boot(startingCoins: 30);

        // The same calls as on a first launch, so an unreadable record is treated like a missing
        // one once it has been set aside.
        Assert.Equal(["ResetCurrency", "Currency:30/0", "Level:0"], calls);
        Assert.True(host.Log.Contains("Player Loaded!"));
        var kept = Assert.Single(Directory.GetFiles(Saves, "playerData.sav.corrupt-*"));
        Assert.Equal(bad, File.ReadAllBytes(kept));
        Assert.Equal("{\"coins\":30,\"savedLevel\":0}", IndependentCipher.Decrypt(File.ReadAllBytes(PlayerFile)));
        Assert.Equal(highscore, File.ReadAllBytes(Path.Combine(Saves, "highscore.sav")));
    }

    [Fact]
    public void Save_interrupted_before_the_rename_boots_with_the_old_record_and_drops_the_leftover()
    {
        using (Boot())
        {
            SaveManager.CurrentPlayerSave!.savedLevel = 2;
            SaveManager.SavePlayerData(true);
        }

        // The leftover is a valid encrypted record with level 9, so its temporary name is what
        // must keep it from being loaded. The launch has to come up with level 2.
        var leftover = AtomicFile.TemporaryPath(PlayerFile);
        File.WriteAllBytes(leftover, TestKeyMaterial.Cipher().Encrypt("{\"coins\":1,\"savedLevel\":9}")!);

        calls.Clear();
        using var host = Boot();

        Assert.Equal(["Currency:0/2", "Level:2"], calls);
        Assert.False(File.Exists(leftover));
        Assert.Empty(Directory.GetFiles(Saves, "*.corrupt-*"));
    }

    /// <summary>
    /// Without a currency receiver there is no source of starting coins, so the new record is
    /// written with 0. The host is built by hand because Boot would add the receivers.
    /// </summary>
    [Fact]
    public void Boot_without_currency_or_level_manager_still_creates_the_player()
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dataDir }.WithService<ISaveKeyMaterial>(TestKeyMaterial.Create()));
        host.Runtime.CreateObject("Managers").AddComponent<SaveManager>();
        host.StepFrames(1);
        SaveManager.Store.Flush();

        Assert.True(host.Log.Contains("Player Loaded!"));
        Assert.Equal("{\"coins\":0,\"savedLevel\":0}", IndependentCipher.Decrypt(File.ReadAllBytes(PlayerFile)));
    }

    /// <summary>
    /// PrintSave returns 0 when the save was found and read, even if its content is withheld as for
    /// phoneID, and 1 when it is missing or unreadable. A new StringWriter before each call keeps
    /// earlier output out of the checks.
    /// </summary>
    [Fact]
    public void Print_save_shows_the_record_refuses_login_data_and_reports_missing_saves()
    {
        using (Boot(startingCoins: 150))
        {
            SaveManager.SaveData("device-1234-secret", "phoneID");
        }

        var output = new StringWriter();
        Assert.Equal(0, SaveCli.PrintSave("playerData", dataDir, output, TestKeyMaterial.Create()));
        Assert.Equal("{\"coins\":150,\"savedLevel\":0}", output.ToString().Trim());

        output = new StringWriter();
        Assert.Equal(0, SaveCli.PrintSave("phoneID", dataDir, output, TestKeyMaterial.Create()));
        Assert.DoesNotContain("device-1234", output.ToString());

        output = new StringWriter();
        Assert.Equal(1, SaveCli.PrintSave("nothing", dataDir, output, TestKeyMaterial.Create()));

        File.WriteAllBytes(PlayerFile, RandomBytes(32));
        output = new StringWriter();
        Assert.Equal(1, SaveCli.PrintSave("playerData", dataDir, output, TestKeyMaterial.Create()));
        Assert.DoesNotContain(TestKeyMaterial.Secrets, s => output.ToString().Contains(s));
    }

    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        // The fixed seed makes the bytes the same on each run.
        new Random(99).NextBytes(b);
        return b;
    }

    /// <summary>
    /// Returns a started game, which the caller disposes. Receivers and settings have to be in
    /// place before StepFrames, during which SaveManager loads the record and hands it over. The
    /// flush then puts a newly created record on disk, so tests can read the file right away.
    /// </summary>
    private HeadlessHost Boot(int startingCoins = 0, bool disableSave = false)
    {
        var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dataDir }.WithService<ISaveKeyMaterial>(TestKeyMaterial.Create()));
        var managers = host.Runtime.CreateObject("Managers");
        // Scene order deliberately differs from the hand-over order the store must keep.
        managers.AddComponent<OtherReceiver>().Calls = calls;
        // The level receiver is added before the currency one, yet tests expect Currency before
        // Level, so the order has to come from LoadOrder.
        managers.AddComponent<RecordingLevelReceiver>().Calls = calls;
        var currency = managers.AddComponent<RecordingCurrencyReceiver>();
        currency.Calls = calls;
        currency.StartingCoins = startingCoins;
        managers.AddComponent<SaveManager>().disableSave = disableSave;
        host.StepFrames(1);
        SaveManager.Store.Flush();
        return host;
    }
}
