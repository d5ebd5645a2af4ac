using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Tests.Tokens;
using Glimmerfold.Game.Tokens;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Services;

/// <summary>What the game hands the remote back end, and that a silent one never keeps the player waiting for good.</summary>
public sealed class RemoteDataTests
{
    public RemoteDataTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void A_logout_backs_the_player_up_and_goes_on_without_an_answer_once_the_wait_is_over()
    {
        using var world = new TokenWorld();
        world.LoginFromScreen();
        var remote = new SilentRemoteData();
        world.Game.Runtime.Services.Set<IRemoteData>(remote);

        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/LogoutButton");
        world.Game.Host.StepSeconds(ZRBLoginController.RemoteBackupSeconds / 2);
        Assert.True(world.Zrb.LoggedIn); // waiting for a backup to be done
        Assert.Equal(["user", "inventory"], remote.Saved);

        world.Game.Host.StepSeconds(ZRBLoginController.RemoteBackupSeconds / 2 + 1);
        Assert.False(world.Zrb.LoggedIn);

        // The reminders are for a logged-out player now.
        var scheduled = ((DesktopNotificationScheduler)GamePlatform.Notifications(world.Game.Runtime)).Scheduled;
        Assert.Equal(["Link your wallet", "The wheel is ready"], scheduled.Select(n => n.Title));
    }

    /// <summary>A back end that is up but never answers.</summary>
    private sealed class SilentRemoteData : IRemoteData
    {
        public List<string> Saved { get; } = [];

        public bool IsReady => true;

        public void Connect(RemoteDataSetup setup, Action onReady)
        {
        }

        public void GetData(string tableName, string? id, Action<string, bool> answer)
        {
        }

        public void AuthenticateUser()
        {
        }

        public void LoadUser(Action<string, bool> onLoaded)
        {
        }

        public void SaveUser(string userRecord, bool firstTimeUser, Action<bool>? onSaveComplete) => Saved.Add("user");

        public void SaveUserInventory(string inventory, Action<bool>? onSaveComplete) => Saved.Add("inventory");
    }
}
