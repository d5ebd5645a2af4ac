/*
 * Starts a GET for the given address and wraps it in a reply that reads its state live from the
 * request, so a waiting sequence sees completion without any copying. Disposing the reply disposes
 * the request.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Platform;

namespace Glimmerfold.Game.Platform;

/// <summary>The time server over HTTP: a GET whose response body is the date-time text.</summary>
public sealed class HttpTimeServer : ITimeServer
{
    public TimeServerReply Ask(Runtime runtime, string address)
    {
        var request = WebRequest.Get(address);
        request.Send(runtime);
        return new Reply(request);
    }

    private sealed class Reply(WebRequest request) : TimeServerReply
    {
        public override bool IsDone => request.IsDone;

        /// <summary>
        /// Null means success to callers, so a failure without a message of its own gets a fixed
        /// text.
        /// </summary>
        public override string? Error => request.Succeeded ? null : request.Error ?? "Request failed";

        public override string Body => request.Text;

        public override void Dispose()
        {
            request.Dispose();
            base.Dispose();
        }
    }
}
