using Glimmerfold.Engine.Scenes;

namespace Glimmerfold.Game.Autoplay;

/// <summary>
/// A player for one kind of level. It reads the running scene (its components, the camera) and acts only through
/// the input it is handed, pointer and keys, as a person's hands would: never by calling the game's methods. A bot is
/// made fresh for each run, so it may keep what it learns about the level in fields of its own.
/// </summary>
public interface ILevelBot
{
    /// <summary>A short name for logs and the status line ("steering", "launch").</summary>
    string Name { get; }

    /// <summary>Frames from one decision to the next: a person does not re-aim every frame.</summary>
    int DecisionFrames { get; }

    /// <summary>Whether this bot knows how to play the level shown in <paramref name="level"/> (its start overlay is up).</summary>
    bool Handles(Scene level);

    /// <summary>
    /// One decision, after the frame the context describes: look at the scene, then queue what the hands do on
    /// <see cref="AutoplayContext.Input"/>. A gesture of several frames may be queued at once; no decision is asked
    /// for while queued input is still being played.
    /// </summary>
    void Think(AutoplayContext context);
}
