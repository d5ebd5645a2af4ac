using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Platform;

/// <summary>The game's seam to the time server: one request answered with a date-time text.</summary>
public interface ITimeServer
{
    /// <summary>Starts asking <paramref name="address"/>; the reply completes during a later frame.</summary>
    TimeServerReply Ask(Runtime runtime, string address);
}
