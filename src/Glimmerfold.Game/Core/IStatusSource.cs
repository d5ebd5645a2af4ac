namespace Glimmerfold.Game.Core;

/// <summary>
/// A piece of the game that reports its own fields in the program's status line, so the line grows with the
/// subsystems and no central list has to. Read at exit, when managers are shutting down: implementations read
/// their own fields and never go through <c>Instance</c>.
/// </summary>
public interface IStatusSource
{
    void WriteStatus(IDictionary<string, object?> fields);
}
