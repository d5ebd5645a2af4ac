namespace Glimmerfold.Engine.Input;

/// <summary>Feeds raw device state into <see cref="InputState"/> once per frame: the window, or a script.</summary>
public interface IInputSource
{
    void Poll(InputState input);
}
