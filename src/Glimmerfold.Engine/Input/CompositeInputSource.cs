namespace Glimmerfold.Engine.Input;

/// <summary>
/// The device's input with a script layered on top: while the script has events to replay, or holds a press of its
/// own (its pointer down between two moves, a key held through a wait), it owns the pointer and its keys; otherwise
/// the device reports as usual. Lets a window run replay a script, or a bot play, without unplugging the mouse.
/// </summary>
public sealed class CompositeInputSource(IInputSource device, ScriptedInputSource script) : IInputSource
{
    public void Poll(InputState input)
    {
        device.Poll(input);
        if (script.Busy || script.Holding)
        {
            script.Poll(input);
        }
    }
}
