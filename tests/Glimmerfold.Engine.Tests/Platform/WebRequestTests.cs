/*
 * Runs web requests against a loopback server and checks their results, errors, limits and timing.
 * Most tests go through Run, which sends a request on the host's runtime and steps frames until it
 * is done, because a result is published only inside a frame. Handle is the server's side: it
 * picks the answer by path, with one slow path for timeouts and aborts and a 404 for unknown ones.
 * Tests about completion and disposal call Send themselves, to look at the state between sending
 * and the next frame.
 */
using System.Net;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Platform;
using Glimmerfold.Engine.Sequences;
using WebRequest = Glimmerfold.Engine.Platform.WebRequest;

namespace Glimmerfold.Engine.Tests.Platform;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// Colours depend on the position, so a decoder that swaps or flips axes is noticed: pixel (2,
    /// 1) is (2 * 100, 1 * 200, 7), that is (200, 200, 7).
    /// </summary>
    private static readonly byte[] Png = TestPng.Encode(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, 255));

    // The server answers in real time, so the frames that wait for it are paced at real time too.
    private readonly HeadlessHost host = new() { RealTime = true };
    private readonly LoopbackServer server;

    public WebRequestTests()
    {
        server = new LoopbackServer(Handle);
    }

    public void Dispose()
    {
        // The host goes first, so the server is still up while the runtime shuts down.
        host.Dispose();
        server.Dispose();
    }

    [Fact]
    public void Get_returns_the_body_text()
    {
        var r = Run(WebRequest.Get(server.Url("/hello")));
        Assert.True(r.Succeeded);
        Assert.False(r.IsNetworkError);
        Assert.False(r.IsHttpError);
        Assert.Equal(200, r.ResponseCode);
        // The é takes two bytes in UTF-8, so the body compares equal only if it is decoded as
        // such.
        Assert.Equal("héllo", r.Text);
        Assert.Equal(1f, r.Progress);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Post_sends_body_content_type_and_custom_headers()
    {
        // Header names ignore case, so the second SetHeader replaces the first value and adds no
        // second one. The echo has the form method|content type|X-Token|body.
        var r = Run(WebRequest.Post(server.Url("/echo"), "{\"n\":\"ü\"}")
            .SetHeader("X-Token", "abc")
            .SetHeader("x-token", "replaced"));
        Assert.True(r.Succeeded, r.Error);
        Assert.Equal("POST|application/json|replaced|{\"n\":\"ü\"}", r.Text);

        // A null content type sends no such header, and the token of the first request does not
        // carry over, so both fields of the echo are empty.
        var bare = Run(WebRequest.Post(server.Url("/echo"), "{}", null));
        Assert.True(bare.Succeeded, bare.Error);
        Assert.Equal("POST|||{}", bare.Text);
    }

    [Fact]
    public void A_status_of_400_or_more_is_an_http_error_that_keeps_the_body()
    {
        // Handle has no case for this path, so its default branch answers with 404 and a body.
        var r = Run(WebRequest.Get(server.Url("/missing")));
        Assert.True(r.IsHttpError);
        Assert.False(r.IsNetworkError);
        Assert.Equal(404, r.ResponseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", r.Error);
        Assert.Equal("no such thing", r.Text);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    public void Unreachable_or_unusable_addresses_are_network_errors_not_exceptions(string kind)
    {
        // "refused" is a marker and not an address: it becomes a URL on a port that was just
        // released. The other two go in unchanged, one that does not parse and one with a scheme
        // that is not HTTP.
        var url = kind == "refused" ? $"http://127.0.0.1:{LoopbackServer.FreePort()}/" : kind;
        var r = Run(WebRequest.Get(url));
        Assert.True(r.IsNetworkError);
        Assert.False(r.IsHttpError);
        // No response came, so the code stays 0 and cannot be mistaken for a status.
        Assert.Equal(0, r.ResponseCode);
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_slow_answer_times_out_within_the_limit()
    {
        var request = WebRequest.Get(server.Url("/slow"));
        // Far below the 5 seconds that the slow path waits before it answers.
        request.TimeoutSeconds = 0.3f;
        var r = Run(request);
        Assert.True(r.IsNetworkError);
        Assert.Equal(WebRequest.TimeoutMessage, r.Error);

        // The request's own clock: given up at about the limit (timers may fire a few ms early), not at the slow answer seconds later.
        Assert.InRange(r.ElapsedSeconds, 0.25, 2.0);
    }

    [Fact]
    public void Completion_appears_only_inside_a_frame_on_the_calling_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var callbackThread = -1;
        var callbackInFrame = false;
        var r = WebRequest.Get(server.Url("/hello")).Send(host.Runtime);
        // Added after Send, yet it cannot miss the completion, because no frame runs until
        // StepFrames below.
        r.Completed += req =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            callbackInFrame = host.Runtime.InFrame;
        };

        // Waits without stepping a frame. The answer has then arrived but must stay hidden: not
        // done, empty text, no callback.
        Assert.True(SpinWait.SpinUntil(() => r.HasPendingResult, TimeSpan.FromSeconds(5)));
        Assert.False(r.IsDone);
        Assert.Equal(string.Empty, r.Text);
        Assert.Equal(-1, callbackThread);

        // One frame is enough to publish a pending result, and the callback runs within it on the
        // thread that steps.
        host.StepFrames(1);
        Assert.True(r.IsDone);
        Assert.Equal(mainThread, callbackThread);
        Assert.True(callbackInFrame);

        // Added after completion, a handler runs at once.
        var late = false;
        r.Completed += _ => late = true;
        Assert.True(late);
    }

    [Fact]
    public void A_sequence_waits_for_the_request_and_a_throwing_callback_is_only_logged()
    {
        host.Log.Expect("boom");
        var obj = host.Runtime.CreateObject("Downloader");
        var c = obj.AddComponent<Probe>();
        string? seen = null;
        c.StartSequence(Fetch());
        // seen is set after the yield, so a value proves that the sequence resumed even though the
        // callback threw.
        StepRealTimeUntil(() => seen is not null);
        Assert.Equal("héllo", seen);
        Assert.Contains(host.Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));

        IEnumerator<Wait> Fetch()
        {
            var r = WebRequest.Get(server.Url("/hello"));
            r.Completed += _ => throw new InvalidOperationException("boom");
            // Send gets no runtime here, unlike in the other tests; it is called from inside a
            // running sequence.
            yield return Wait.For(r.Send());
            seen = r.Text;
        }
    }

    [Fact]
    public void Abort_and_runtime_disposal_end_outstanding_requests()
    {
        var aborted = WebRequest.Get(server.Url("/slow")).Send(host.Runtime);
        // Takes effect at once: the request is done before any frame is stepped.
        aborted.Abort();
        Assert.True(aborted.IsDone);
        Assert.True(aborted.IsNetworkError);
        Assert.Equal(WebRequest.AbortedMessage, aborted.Error);

        var called = false;
        var cut = WebRequest.Get(server.Url("/slow")).Send(host.Runtime);
        cut.Completed += _ => called = true;
        // One frame is much shorter than the 5 second answer, so the request is still open when
        // the runtime is disposed.
        host.StepFrames(1);
        host.Runtime.Dispose();
        Assert.True(cut.IsDone);
        Assert.True(cut.IsNetworkError);
        // Disposal ends the request without running its Completed handlers, unlike a normal
        // completion.
        Assert.False(called);

        // Sending on a disposed runtime does not throw; the request comes back already done, with
        // a network error.
        var afterwards = WebRequest.Get(server.Url("/hello")).Send(host.Runtime);
        Assert.True(afterwards.IsDone);
        Assert.True(afterwards.IsNetworkError);
    }

    [Fact]
    public void Get_texture_decodes_a_png_and_reports_junk_as_an_error()
    {
        var ok = Run(WebRequest.GetTexture(server.Url("/image.png")));
        Assert.True(ok.Succeeded, ok.Error);
        Assert.NotNull(ok.Texture);
        Assert.Equal((3, 2), (ok.Texture.Width, ok.Texture.Height));
        var px = ok.Texture.GetPixel(2, 1);
        Assert.Equal((200, 200, 7), (px.R8, px.G8, px.B8));

        // This path answers 200 with plain text, so the transfer succeeds and only the decoding
        // fails. That counts as a data error, and nothing is logged.
        var junk = Run(WebRequest.GetTexture(server.Url("/hello")));
        Assert.True(junk.IsDataError);
        Assert.Null(junk.Texture);
        Assert.StartsWith("Cannot decode", junk.Error, StringComparison.Ordinal);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void An_image_of_more_pixels_than_allowed_is_refused_before_it_is_decoded()
    {
        var tooLarge = WebRequest.GetTexture(server.Url("/image.png"));
        // The image has 3 * 2 = 6 pixels, so a limit of 5 refuses it. The limit of 6 below lets it
        // pass, which makes the limit inclusive.
        tooLarge.MaxImagePixels = 5;
        var refused = Run(tooLarge);
        Assert.True(refused.IsDataError);
        Assert.Null(refused.Texture);
        Assert.Contains("3x2 is more than 5 pixels", refused.Error, StringComparison.Ordinal);

        var justFits = WebRequest.GetTexture(server.Url("/image.png"));
        justFits.MaxImagePixels = 6;
        Assert.True(Run(justFits).Succeeded);
    }

    [Fact]
    public void An_oversized_response_is_refused()
    {
        var request = WebRequest.Get(server.Url("/image.png"));
        // A PNG signature alone takes 8 bytes and the header chunk 25 more, so even this small
        // image is over the limit. No part of the body is kept.
        request.MaxResponseBytes = 10;
        var r = Run(request);
        Assert.True(r.IsNetworkError);
        Assert.Empty(r.Bytes);
    }

    /// <summary>
    /// Runs on the server's tasks, not on the test's thread. The token is cancelled when the server
    /// is disposed.
    /// </summary>
    private static async Task Handle(HttpListenerContext ctx, CancellationToken stop)
    {
        switch (ctx.Request.Url!.AbsolutePath)
        {
            case "/hello":
                await LoopbackServer.Reply(ctx, 200, "héllo");
                break;
            case "/echo":
                using (var reader = new StreamReader(ctx.Request.InputStream, System.Text.Encoding.UTF8))
                {
                    var body = await reader.ReadToEndAsync(stop);
                    // A missing content type or token is null and prints as nothing, which leaves
                    // an empty field between the bars.
                    await LoopbackServer.Reply(ctx, 200, $"{ctx.Request.HttpMethod}|{ctx.Request.ContentType}|{ctx.Request.Headers["X-Token"]}|{body}");
                }

                break;
            case "/slow":
                // Passing the token ends the delay when the server is disposed, instead of leaving
                // it to run for the full 5 seconds.
                await Task.Delay(TimeSpan.FromSeconds(5), stop);
                await LoopbackServer.Reply(ctx, 200, "late");
                break;
            case "/image.png":
                await LoopbackServer.Reply(ctx, 200, Png, "image/png");
                break;
            default:
                await LoopbackServer.Reply(ctx, 404, "no such thing");
                break;
        }
    }

    /// <summary>
    /// Returns only finished requests; one that does not finish in time fails the test in
    /// StepRealTimeUntil.
    /// </summary>
    private WebRequest Run(WebRequest request)
    {
        request.Send(host.Runtime);
        StepRealTimeUntil(() => request.IsDone);
        return request;
    }

    /// <summary>
    /// The 8 seconds outlast the slow path's 5, so a request whose timeout did not work would still
    /// end and then fail on its own assertions.
    /// </summary>
    private void StepRealTimeUntil(Func<bool> condition) => Assert.True(host.StepUntil(condition, 8f), "did not finish in 8 real seconds");

    /// <summary>
    /// An empty component, needed only because sequences are started on one.
    /// </summary>
    private sealed class Probe : Component
    {
    }
}
