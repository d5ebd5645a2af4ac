/*
 * Sends rewards with repeated, conflicting and malformed idempotency keys to a real loopback
 * server, and checks the answer against the ledger behind it. Each test starts its own
 * ServerFixture, so keys and budgets do not leak from one test to another. RewardAsync returns the
 * status, the body and whether the Idempotent-Replayed header came back, and Server.Store then
 * shows what was paid. Tests that need raw header values or their own cancellation build the
 * request with f.Request instead.
 */
using System.Text.Json;

namespace Glimmerfold.TokenServer.Tests;

/// <summary>The reward route's "Idempotency-Key": a repeat of a paid reward gets its answer again and never pays twice.</summary>
public sealed class IdempotencyTests
{
    [Fact]
    public async Task A_repeat_with_the_same_key_gets_the_first_answer_and_pays_once()
    {
        await using var f = await ServerFixture.StartAsync(budget: 100);

        var first = await f.RewardAsync(5, "claim-1");
        var again = await f.RewardAsync(5, "claim-1");
        var other = await f.RewardAsync(5, "claim-2");

        Assert.Equal((200, false), (first.Status, first.Replayed));
        Assert.Equal((200, first.Body, true), (again.Status, again.Body, again.Replayed));
        // 100 - 5 = 95. The replay must repeat this body exactly, so it reports the balance as it
        // stood after the first payment.
        Assert.Equal(95, JsonDocument.Parse(first.Body).RootElement.GetProperty("remaining").GetDouble());
        Assert.Equal((200, false), (other.Status, other.Replayed));
        // Three requests leave two entries, one for each key, which makes the balance 100 - 5 - 5
        // = 90.
        Assert.Equal([5d, 5d], f.Server.Store.Ledger().Select(e => e.Amount));
        Assert.Equal(90, f.Server.Store.Balance());
    }

    [Fact]
    public async Task Sixteen_requests_with_one_key_at_once_pay_once_and_all_get_the_same_answer()
    {
        await using var f = await ServerFixture.StartAsync(budget: 100);

        var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => f.RewardAsync(3, "same-key")));

        Assert.All(answers, a => Assert.Equal((200, answers[0].Body), (a.Status, a.Body)));
        // Which request pays depends on timing, so the replays are counted instead of looked for
        // at a fixed index: 16 requests less one payer is 15.
        Assert.Equal(15, answers.Count(a => a.Replayed));
        Assert.Single(f.Server.Store.Ledger());
        Assert.Equal(97, f.Server.Store.Balance());
    }

    [Fact]
    public async Task A_key_used_again_for_another_amount_is_refused_while_other_accounts_keep_their_own_keys()
    {
        await using var f = await ServerFixture.StartAsync(budget: 100);
        var second = await f.Server.Store.LinkDeviceAsync("phone-2");

        await f.RewardAsync(5, "claim-1");
        var changed = await f.RewardAsync(6, "claim-1");
        var otherAccount = await f.RewardAsync(6, "claim-1", account: second);

        // The key is bound to the amount it first paid, so 6 under claim-1 is a conflict and not a
        // replay. The second account may use the same text because keys are kept per account.
        Assert.Equal(422, changed.Status);
        Assert.Equal("E_IDEMPOTENCY", JsonDocument.Parse(changed.Body).RootElement.GetProperty("error").GetProperty("code").GetString());
        Assert.Equal((200, false), (otherAccount.Status, otherAccount.Replayed));
        Assert.Equal([5d, 6d], f.Server.Store.Ledger().Select(e => e.Amount));
    }

    [Fact]
    public async Task A_refused_reward_keeps_no_key_so_a_later_try_with_it_is_judged_afresh()
    {
        // A budget of 4 refuses 5 but covers 4. Had the refusal stored the key, the second call
        // would meet a changed amount and get 422.
        await using var f = await ServerFixture.StartAsync(budget: 4);

        var refused = await f.RewardAsync(5, "claim-1");
        var smaller = await f.RewardAsync(4, "claim-1");

        Assert.Contains("E_BUDGET", refused.Body, StringComparison.Ordinal);
        Assert.Equal((200, false), (smaller.Status, smaller.Replayed));
        Assert.Equal([4d], f.Server.Store.Ledger().Select(e => e.Amount));
    }

    [Fact]
    public async Task Keys_outlive_a_restart_and_a_day_and_are_forgotten_after_their_lifetime()
    {
        var clock = new ManualClock();
        // The fixture runs configure again on restart, so both servers read this one clock.
        await using var f = await ServerFixture.StartAsync(budget: 100, configure: o => o.Clock = clock);
        var first = await f.RewardAsync(5, "claim-1");

        clock.Advance(TimeSpan.FromHours(25));
        await f.RestartAsync();
        var nextDay = await f.RewardAsync(5, "claim-1");
        // The payment is now 8 days and 1 hour old. With the replay at 25 hours, this brackets the
        // lifetime of a key.
        clock.Advance(TimeSpan.FromDays(7));
        var longAfter = await f.RewardAsync(5, "claim-1");

        Assert.Equal((first.Body, true), (nextDay.Body, nextDay.Replayed));
        Assert.Equal((200, false), (longAfter.Status, longAfter.Replayed));
        Assert.Equal(2, f.Server.Store.Ledger().Count);
    }

    public static TheoryData<string, string[]> BadKeys => new()
    {
        { "empty", [""] },
        { "129 characters", [new string('k', 129)] },
        { "a space inside", ["claim 1"] },
        { "a tab inside", ["claim\t1"] },
        { "two values", ["claim-1", "claim-2"] },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public async Task A_malformed_key_is_refused_before_anything_is_paid(string why, string[] values)
    {
        await using var f = await ServerFixture.StartAsync(budget: 100);
        using var request = f.Request(HttpMethod.Post, "/endpoints/reward", $$"""{"user_id":"{{f.AccountOfPrelinkedDevice()}}","reward":5}""");
        foreach (var value in values)
        {
            // Skips the client's own header checks so that malformed text reaches the server;
            // adding the name twice keeps both values.
            request.Headers.TryAddWithoutValidation("Idempotency-Key", value);
        }

        using var response = await f.Http.SendAsync(request);

        Assert.True((int)response.StatusCode == 400, why);
        Assert.Contains("E400", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Empty(f.Server.Store.Ledger());
    }

    [Theory]
    [InlineData(FaultKind.DropAfterServing)]
    [InlineData(FaultKind.HangAfterServing)]
    public async Task A_payment_whose_answer_was_lost_is_settled_by_repeating_its_key(FaultKind fault)
    {
        await using var f = await ServerFixture.StartAsync(budget: 100);
        f.Server.Faults.Set("reward", new Fault(fault));
        // The hanging case sends no answer, so this token ends the wait after one second, ahead of
        // the client's 10-second timeout. A dropped connection fails by itself with another
        // exception type, hence ThrowsAnyAsync.
        using (var patient = new CancellationTokenSource(TimeSpan.FromSeconds(1)))
        {
            using var request = f.Request(HttpMethod.Post, "/endpoints/reward", $$"""{"user_id":"{{f.AccountOfPrelinkedDevice()}}","reward":5}""");
            request.Headers.TryAddWithoutValidation("Idempotency-Key", "lost-1");
            await Assert.ThrowsAnyAsync<Exception>(() => f.Http.SendAsync(request, patient.Token));
        }

        Assert.Single(f.Server.Store.Ledger());
        f.Server.Faults.Clear();
        var repeat = await f.RewardAsync(5, "lost-1");

        Assert.Equal((200, true), (repeat.Status, repeat.Replayed));
        // The replay must name the entry written before the answer was lost, which ties it to that
        // payment.
        Assert.Equal(f.Server.Store.Ledger()[0].Id, JsonDocument.Parse(repeat.Body).RootElement.GetProperty("ledger_id").GetInt64());
        Assert.Single(f.Server.Store.Ledger());
        Assert.Equal(95, f.Server.Store.Balance());
    }
}
