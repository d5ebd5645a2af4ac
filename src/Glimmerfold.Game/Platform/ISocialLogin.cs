using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Platform;

/// <summary>The game's seam to the social network: logging in and the three ways of sharing the game.</summary>
public interface ISocialLogin
{
    bool IsLoggedIn { get; }

    void Login(Runtime runtime);

    void ShareFeed(Runtime runtime, string link, string title, string description, string picture);

    void ShareLink(Runtime runtime, string link, string picture);

    void ShareApp(Runtime runtime, string message);
}
