using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Game.Platform;

/// <summary>
/// An answer from the time server, waited on by a sequence. <see cref="Error"/> is null on success, when
/// <see cref="Body"/> holds the server's text; otherwise it says what went wrong (network or HTTP error).
/// </summary>
public abstract class TimeServerReply : IAsyncOperation, IDisposable
{
    public abstract bool IsDone { get; }

    public float Progress => IsDone ? 1f : 0f;

    public abstract string? Error { get; }

    public abstract string Body { get; }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}
