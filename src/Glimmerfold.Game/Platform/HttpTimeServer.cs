using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Platform;

namespace Glimmerfold.Game.Platform;

/// <summary>
/// The time server over HTTP: a GET whose response body is the date-time text. Only an allowed address is asked
/// (<see cref="ServiceAddress"/>); any other is answered at once as a failed request.
/// </summary>
public sealed class HttpTimeServer : ITimeServer
{
    public const string RefusedAddressError = "The time server address must be https (plain http only on this machine)";

    public TimeServerReply Ask(Runtime runtime, string address)
    {
        if (!ServiceAddress.IsAllowed(address))
        {
            return new Refused();
        }

        var request = WebRequest.Get(address);
        request.Send(runtime);
        return new Reply(request);
    }

    private sealed class Refused : TimeServerReply
    {
        public override bool IsDone => true;

        public override string? Error => RefusedAddressError;

        public override string Body => string.Empty;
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
