using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Platform;

/// <summary>Opens a web or store link outside the game (the phone's browser or store app).</summary>
public interface ILinkOpener
{
    /// <summary>Returns whether the link was handed on.</summary>
    bool Open(Runtime runtime, string url);
}
