/*
 * Checks what NetworkTime hands to its callback, with a StandInServer registered as the runtime's
 * ITimeServer. Each test sets the address and the contact policy, calls NetworkTime and then steps
 * the host, because the answer arrives on a later frame. The server records the address it was
 * asked for, which shows both which setting won and whether it was asked at all.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Platform;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Platform;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>The time check asks the time server through the game's seam and turns every answer into a callback.</summary>
public sealed class TimeCheckTests
{
    public TimeCheckTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// For an unreadable body the two texts differ: the callback gets the fixed "Unable to parse
    /// dateTime", while the log names the body itself.
    /// </summary>
    [Theory]
    [InlineData(null, "2026-12-23 10:30:00", "", true, "Time received (UTC): 2026-12-23 10:30:00")]
    [InlineData("HTTP/1.1 503 Service Unavailable", "", "HTTP/1.1 503 Service Unavailable", false, "HTTP/1.1 503 Service Unavailable")]
    [InlineData(null, "not a date", "Unable to parse dateTime", false, "Unable to parse not a date")]
    public void Each_answer_becomes_an_error_text_and_a_time_for_the_callback(string? failure, string body, string expectedError, bool parsed, string logged)
    {
        var server = new StandInServer(failure, body);
        using var game = new CodeGame(true);
        game.Runtime.Services.Set<ITimeServer>(server);
        if (failure is not null)
        {
            // A failed request logs the failure text as it came, so it is announced here; the
            // unreadable body needs no such notice.
            game.Host.Log.Expect(failure);
        }

        game.Game!.dontContactServer = false;
        game.Game.timeServer = "http://time.example.invalid/now";
        (string Error, DateTime Time)? answer = null;

        game.Game.NetworkTime((error, time) => answer = (error, time));
        // Still null right after the call, since the reply is not done before the frame count has
        // grown by one.
        Assert.Null(answer);
        game.Host.StepFrames(3);

        Assert.Equal("http://time.example.invalid/now", server.AskedFor);
        Assert.NotNull(answer);
        Assert.Equal(expectedError, answer.Value.Error);
        if (parsed)
        {
            Assert.Equal(new DateTime(2026, 12, 23, 10, 30, 0), answer.Value.Time);
        }
        else if (failure is not null)
        {
            Assert.Equal(DateTime.MinValue, answer.Value.Time);
        }

        Assert.Contains(game.Host.Log.Lines, l => l.Message == logged);
    }

    [Fact]
    public void The_address_setting_overrides_the_authored_one_and_no_contact_never_asks()
    {
        var server = new StandInServer(null, "2026-01-01");
        using var game = new CodeGame(true);
        game.Runtime.Services.Set<ITimeServer>(server);
        game.Game!.timeServer = "http://authored.invalid/";
        game.Runtime.Config = new AppConfig(new Dictionary<string, string> { [GamePlatform.TimeServerSetting] = "http://configured.invalid/" });

        game.Game.dontContactServer = false;
        game.Game.NetworkTime((_, _) => { });
        game.Host.StepFrames(2);
        Assert.Equal("http://configured.invalid/", server.AskedFor);

        // Cleared so that the address left by the first call cannot pass for a second request.
        server.AskedFor = null;
        game.Game.dontContactServer = true;
        string? error = null;
        game.Game.NetworkTime((e, _) => error = e);
        // The local-time answer gets 1.2 stepped seconds to arrive instead of two frames, and its
        // empty error text marks it as a success.
        game.Host.StepSeconds(1.2f);
        Assert.Null(server.AskedFor);
        Assert.Equal(string.Empty, error);
        Assert.Contains("Using local time due to No server contact policy", game.Host.Log.Lines.Select(l => l.Message));
    }

    /// <summary>Answers after one frame, like a quick server.</summary>
    private sealed class StandInServer(string? failure, string body) : ITimeServer
    {
        public string? AskedFor { get; set; }

        public TimeServerReply Ask(Runtime runtime, string address)
        {
            AskedFor = address;
            return new Reply(runtime.Time.FrameCount + 1, runtime, failure, body);
        }

        private sealed class Reply(int readyAt, Runtime runtime, string? failure, string body) : TimeServerReply
        {
            /// <summary>
            /// Asked in frame 10, the reply is done from frame 11 on. Comparing with "at or past"
            /// keeps it done for later polls too.
            /// </summary>
            public override bool IsDone => runtime.Time.FrameCount >= readyAt;

            public override string? Error => failure;

            public override string Body => body;
        }
    }
}
