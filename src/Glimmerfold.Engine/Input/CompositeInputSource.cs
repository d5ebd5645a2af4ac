namespace Glimmerfold.Engine.Input;

/// <summary>
/// The device's input with a script layered on top: what the script presses, moves or holds down it reports over the
/// device's every frame until it lets go (see <see cref="ScriptedInputSource.Poll"/>); the rest is the device's.
/// Lets a window run replay a script without unplugging the mouse.
/// </summary>
public sealed class CompositeInputSource(IInputSource device, ScriptedInputSource script) : IInputSource
{
    public void Poll(InputState input)
    {
        device.Poll(input);
        script.Poll(input);
    }
}
