namespace Glimmerfold.Engine.Input;

/// <summary>
/// The device's input with a script layered on top: while the script has events to replay it owns the pointer,
/// otherwise the device reports as usual. Lets a window run replay a script without unplugging the mouse.
/// </summary>
public sealed class CompositeInputSource(IInputSource device, ScriptedInputSource script) : IInputSource
{
    public void Poll(InputState input)
    {
        device.Poll(input);
        if (script.Busy)
        {
            script.Poll(input);
        }
    }
}
