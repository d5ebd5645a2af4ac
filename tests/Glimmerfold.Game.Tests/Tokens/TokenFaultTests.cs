using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Tokens;
using Glimmerfold.TokenServer;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Tokens;

/// <summary>
/// Every misbehaviour the local server can be told to show ends in one answer to the caller, the right message,
/// no spinner left open, nothing paid and the unclaimed tokens kept.
/// </summary>
public sealed class TokenFaultTests
{
    public TokenFaultTests(ITestOutputHelper output) => TestOutput.Use(output);

    public static TheoryData<FaultKind, int> Faults => new()
    {
        { FaultKind.Delay, 0 },
        { FaultKind.Hang, 0 },
        { FaultKind.Status, 401 },
        { FaultKind.Status, 500 },
        { FaultKind.Status, 503 },
        { FaultKind.ErrorBody, 0 },
        { FaultKind.Malformed, 0 },
        { FaultKind.Empty, 0 },
        { FaultKind.Drop, 0 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failing_login_answers_once_with_login_error_and_closes_the_spinner(FaultKind kind, int status)
    {
        using var world = new TokenWorld(loginTimeout: 1);
        world.Game.Log.Expect("ZRB: ");
        world.SetFault("login", kind, status, delayMs: 2500);
        var results = new List<bool>();
        void Record(bool b) => results.Add(b);
        ZRBManager.OnLogin.Add(Record);

        world.OpenAccountScreen();
        world.Game.Click("ZRBLogin:Canvas/Panel/LoginButton");
        world.WaitFor(() => results.Count > 0 && world.PopupHeader == ZRBManager.LoginErrorHeader);
        world.StepFor(kind == FaultKind.Delay ? 2.5 : 0.3);

        Assert.Equal([false], results);
        Assert.False(world.Zrb.LoggedIn);
        Assert.False(world.SpinnerOpen);
        Assert.NotEmpty(world.PopupContent!);
        Assert.DoesNotContain(world.Game.Log.Lines, l => l.Message.Contains("Exception", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failing_balance_answers_once_with_zero_and_claim_error_and_the_claim_pays_nothing(FaultKind kind, int status)
    {
        using var world = new TokenWorld(loginTimeout: 1);
        world.LoginFromScreen();
        world.Game.Log.Expect("ZRB: ");
        world.Zrb.AddSavedZRB(3);
        world.SetFault("balance", kind, status, delayMs: 2500);

        var answers = new List<(double Balance, string Error)>();
        world.Zrb.GetZRBBalance((b, e) => answers.Add((b, e)));
        world.WaitFor(() => answers.Count > 0);
        world.StepFor(kind == FaultKind.Delay ? 2.5 : 0.3);
        Assert.Single(answers);
        Assert.Equal(0, answers[0].Balance);
        Assert.NotEmpty(answers[0].Error);
        Assert.Equal(ZRBManager.ClaimErrorHeader, world.PopupHeader);

        // Through the screen: the balance error shows, "NoZRB" follows, and the tokens stay unclaimed.
        world.Game.Click("MessagePopup:Canvas/Panel/OkButton");
        Assert.True(world.Game.StepUntilLoaded(SceneNames.MessagePopup, false));
        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton");
        world.WaitFor(() => world.Game.IsLoaded(SceneNames.NoZRB));
        world.StepFor(kind == FaultKind.Delay ? 2.5 : 0.3);
        Assert.Equal(ZRBManager.ClaimErrorHeader, world.PopupHeader);
        Assert.False(world.Game.Runtime.FindObject("ZRBLogin:Canvas/Panel/Spinner")!.ActiveSelf);
        Assert.Equal(3, world.Zrb.SavedZRB);
        Assert.Empty(world.Server.Store.Ledger());
    }

    [Theory]
    [InlineData(FaultKind.Status, 401)]
    [InlineData(FaultKind.Status, 500)]
    [InlineData(FaultKind.Status, 503)]
    [InlineData(FaultKind.ErrorBody, 0)]
    [InlineData(FaultKind.Malformed, 0)]
    [InlineData(FaultKind.Empty, 0)]
    [InlineData(FaultKind.Drop, 0)]
    public void A_failing_reward_keeps_the_unclaimed_tokens_and_shows_claim_error(FaultKind kind, int status)
    {
        using var world = new TokenWorld();
        world.LoginFromScreen();
        world.Game.Log.Expect("ZRB: ");
        world.Zrb.AddSavedZRB(3);
        world.SetFault("reward", kind, status);
        var rewardsDone = 0;
        void Count() => rewardsDone++;
        ZRBManager.OnRewardDone.Add(Count);

        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton");
        world.WaitFor(() => world.PopupHeader == ZRBManager.ClaimErrorHeader);
        world.WaitFor(() => !world.Game.Runtime.FindObject("ZRBLogin:Canvas/Panel/Spinner")!.ActiveSelf);
        world.StepFor(0.3);

        Assert.Equal(3, world.Zrb.SavedZRB);
        Assert.Empty(world.Server.Store.Ledger());
        Assert.Equal(0, rewardsDone);
        Assert.False(world.SpinnerOpen);

        // Once the server behaves again the same tokens are claimed, once.
        world.Server.Faults.Clear();
        world.Game.Click("MessagePopup:Canvas/Panel/OkButton");
        Assert.True(world.Game.StepUntilLoaded(SceneNames.MessagePopup, false));
        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton");
        world.WaitFor(() => world.Zrb.SavedZRB == 0);
        Assert.Single(world.Server.Store.Ledger());
    }

    [Fact]
    public void A_reward_keeps_waiting_on_a_slow_or_silent_server_and_answers_once_when_the_connection_ends()
    {
        using var world = new TokenWorld();
        world.LoginFromScreen();
        world.Game.Log.Expect("ZRB: ");

        // A slow answer is waited for: a reward has no time limit.
        world.SetFault("reward", FaultKind.Delay, delayMs: 1500);
        var answers = new List<ZRBServerResponse>();
        world.Zrb.GiveZRBReward(1, (s, _) => answers.Add(s));
        world.WaitFor(() => answers.Count > 0);
        Assert.Equal([ZRBServerResponse.Success], answers);

        world.SetFault("reward", FaultKind.Hang);
        answers.Clear();
        world.Zrb.GiveZRBReward(1, (s, _) => answers.Add(s));
        world.StepFor(2);
        Assert.Empty(answers);
        Assert.True(world.Zrb.IsRewardPending);

        world.StopServer();
        world.WaitFor(() => answers.Count > 0);
        world.StepFor(0.3);
        Assert.Equal([ZRBServerResponse.Failed], answers);
        Assert.Equal(ZRBManager.ClaimErrorHeader, world.PopupHeader);
        Assert.False(world.Zrb.IsRewardPending);
    }

    [Fact]
    public void A_reward_while_logged_out_is_refused_without_a_request()
    {
        using var world = new TokenWorld();
        var answers = new List<(ZRBServerResponse, string)>();
        world.Zrb.GiveZRBReward(2, (s, m) => answers.Add((s, m)));
        world.StepFor(0.3);

        Assert.Equal([(ZRBServerResponse.Failed, ZRBManager.NotLoggedInError)], answers);
        Assert.Equal(ZRBManager.ClaimErrorHeader, world.PopupHeader);
        Assert.Empty(world.Server.Store.Ledger());
    }
}
