using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Tokens;
using Glimmerfold.TokenServer;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Tokens;

/// <summary>
/// Every misbehaviour the local server can be told to show ends in one answer to the caller within its time limit,
/// the right message, no spinner left open, nothing paid twice and the unclaimed tokens kept (or reserved, while
/// the outcome is unknown).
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
    public void A_failing_balance_answers_once_with_zero_and_a_message_and_the_claim_pays_nothing(FaultKind kind, int status)
    {
        // The 1 s limit is for the answers that do not come in time (a delay, a hang). The login, and an answer that
        // comes at once but is wrong, keep the usual limit: on a loaded machine an answer can take longer than 1 s,
        // which would make a wrong answer read as no answer.
        using var world = new TokenWorld();
        world.LoginFromScreen();
        world.Game.Log.Expect("ZRB: ");
        if (kind is FaultKind.Delay or FaultKind.Hang)
        {
            world.Zrb.loginTimeout = 1;
        }

        world.Zrb.AddSavedZRB(3);
        world.SetFault("balance", kind, status, delayMs: 2500);

        // No answer at all (a 2.5 s delay runs past the 1 s limit) is a service out of reach; an answer that is an
        // error or cannot be read is the service's own failure.
        var expected = kind is FaultKind.Delay or FaultKind.Hang or FaultKind.Drop ? ZRBManager.NoServiceHeader : ZRBManager.ClaimErrorHeader;
        var answers = new List<(double Balance, string Error)>();
        world.Zrb.GetZRBBalance((b, e) => answers.Add((b, e)));
        world.WaitFor(() => answers.Count > 0);
        world.StepFor(kind == FaultKind.Delay ? 2.5 : 0.3);
        Assert.Single(answers);
        Assert.Equal(0, answers[0].Balance);
        Assert.NotEmpty(answers[0].Error);
        Assert.Equal(expected, world.PopupHeader);

        // Through the screen: the same message, no "NoZRB" (the budget was never read), the tokens kept.
        world.Game.Click("MessagePopup:Canvas/Panel/OkButton");
        Assert.True(world.Game.StepUntilLoaded(SceneNames.MessagePopup, false));
        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton");
        world.WaitFor(() => world.PopupHeader == expected);
        world.WaitFor(() => !world.Game.Runtime.FindObject("ZRBLogin:Canvas/Panel/Spinner")!.ActiveSelf);
        world.StepFor(kind == FaultKind.Delay ? 2.5 : 0.3);
        Assert.False(world.Game.IsLoaded(SceneNames.NoZRB));
        Assert.Equal(3, world.Zrb.SavedZRB);
        Assert.Empty(world.Server.Store.Ledger());
    }

    [Theory]
    [InlineData(FaultKind.Status, 401)]
    [InlineData(FaultKind.Status, 500)]
    [InlineData(FaultKind.Status, 503)]
    [InlineData(FaultKind.ErrorBody, 0)]
    public void A_refused_reward_gives_the_unclaimed_tokens_back_and_shows_claim_error(FaultKind kind, int status)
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

        Assert.Equal((3, 0, 0), (world.Zrb.SavedZRB, world.Zrb.ReservedZRB, world.Zrb.UnsettledCount));
        Assert.Empty(world.Server.Store.Ledger());
        Assert.Equal(0, rewardsDone);
        Assert.False(world.SpinnerOpen);

        // Once the server behaves again the same tokens are claimed, once.
        world.Server.Faults.Clear();
        world.Game.Click("MessagePopup:Canvas/Panel/OkButton");
        Assert.True(world.Game.StepUntilLoaded(SceneNames.MessagePopup, false));
        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton");
        world.WaitFor(() => world.Zrb.SavedZRB == 0 && world.PopupHeader == ZRBLoginController.ClaimedHeader);
        Assert.Single(world.Server.Store.Ledger());
    }

    [Theory]
    [InlineData(FaultKind.Hang)]
    [InlineData(FaultKind.Delay)]
    [InlineData(FaultKind.Drop)]
    [InlineData(FaultKind.Malformed)]
    [InlineData(FaultKind.Empty)]
    public void A_reward_without_an_answer_ends_in_time_as_unconfirmed_and_the_next_claim_settles_it_once(FaultKind kind)
    {
        using var world = new TokenWorld(rewardTimeout: 1);
        world.LoginFromScreen();
        world.Game.Log.Expect("ZRB: ");
        world.Zrb.AddSavedZRB(3);
        world.SetFault("reward", kind, delayMs: 3000);
        var clock = System.Diagnostics.Stopwatch.StartNew();

        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton");
        world.WaitFor(() => world.PopupHeader == ZRBManager.UnconfirmedHeader, realSeconds: 10);
        world.WaitFor(() => !world.Game.Runtime.FindObject("ZRBLogin:Canvas/Panel/Spinner")!.ActiveSelf);

        // Within the limit (1 s here) and a little: no spinner, the message that invites no retry, the tokens
        // still unclaimed but reserved, and nothing paid.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 6);
        Assert.Equal(ZRBManager.UnconfirmedText, world.PopupContent);
        Assert.False(world.SpinnerOpen);
        Assert.Equal((0, 3, 1), (world.Zrb.SavedZRB, world.Zrb.ReservedZRB, world.Zrb.UnsettledCount));
        Assert.Empty(world.Server.Store.Ledger());

        // The next claim, the server well again, asks about the same attempt and settles it: paid once.
        world.Server.Faults.Clear();
        world.Game.Click("MessagePopup:Canvas/Panel/OkButton");
        Assert.True(world.Game.StepUntilLoaded(SceneNames.MessagePopup, false));
        world.Game.Click("ZRBLogin:Canvas/Panel/LoggedInPanel/ClaimButton");
        world.WaitFor(() => world.Zrb.UnsettledCount == 0);
        world.StepFor(0.5);
        Assert.Equal([3d], world.Server.Store.Ledger().Select(e => e.Amount));
        Assert.Equal((0, 0), (world.Zrb.SavedZRB, world.Zrb.ReservedZRB));
        Assert.Equal(ZRBLoginController.ClaimedHeader, world.PopupHeader);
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
