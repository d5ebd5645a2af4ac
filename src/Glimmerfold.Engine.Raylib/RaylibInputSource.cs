using System.Numerics;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glimmerfold.Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse and typed text into the engine's input state. The mouse is the first touch,
/// in view pixels (bottom-left origin) of the letterbox the host sets each frame; a press that starts in the black
/// bars is not delivered, so the bars never act as part of the play field.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    // The first gamepad's buttons that stand in for keys; the rest of the pad is not read.
    private static readonly (Key Key, GamepadButton Raylib)[] PadMap =
    [
        (Key.PadUp, GamepadButton.LeftFaceUp),
        (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft),
        (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadSouth, GamepadButton.RightFaceDown),
        (Key.PadEast, GamepadButton.RightFaceRight),
    ];

    private bool pressStartedOutside;

    /// <summary>The view the pointer is mapped into; the host updates it before every frame.</summary>
    public Letterbox View { get; set; }

    /// <summary>Keys the host keeps for itself (F11 toggles fullscreen) are never delivered to the game.</summary>
    public Key ReservedKey { get; set; } = Key.F11;

    public void Poll(InputState input)
    {
        for (var i = 0; i < KeyMap.Length; i++)
        {
            var (key, rl) = KeyMap[i];
            input.SetKey(key, key != ReservedKey && RL.IsKeyDown(rl));
        }

        PollGamepad(input);
        var inside = View.TryWindowToView(RL.GetMousePosition(), out var viewPoint);
        if (float.IsFinite(viewPoint.X) && float.IsFinite(viewPoint.Y))
        {
            input.SetPointer(viewPoint);
        }

        PollButton(input, 0, MouseButton.Left, inside);
        input.SetButton(1, RL.IsMouseButtonDown(MouseButton.Right));
        input.SetButton(2, RL.IsMouseButtonDown(MouseButton.Middle));

        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0f && float.IsFinite(wheel))
        {
            input.AddScroll(wheel);
        }

        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            AddCodepoint(input, c);
        }
    }

    /// <summary>Adds one typed Unicode code point; control characters and invalid values are dropped.</summary>
    internal static void AddCodepoint(InputState input, int codepoint)
    {
        if (codepoint < 0x20 || (codepoint >= 0x7F && codepoint < 0xA0) || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF))
        {
            return;
        }

        if (codepoint < 0x10000)
        {
            input.AddTyped((char)codepoint);
            return;
        }

        var v = codepoint - 0x10000;
        input.AddTyped((char)(0xD800 + (v >> 10)));
        input.AddTyped((char)(0xDC00 + (v & 0x3FF)));
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            map.Add((k, KeyboardKey.A + (k - Key.A)));
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            map.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }

        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.Delete, KeyboardKey.Delete));
        map.Add((Key.Home, KeyboardKey.Home));
        map.Add((Key.End, KeyboardKey.End));
        map.Add((Key.Left, KeyboardKey.Left));
        map.Add((Key.Right, KeyboardKey.Right));
        map.Add((Key.Up, KeyboardKey.Up));
        map.Add((Key.Down, KeyboardKey.Down));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift));
        map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftControl, KeyboardKey.LeftControl));
        map.Add((Key.RightControl, KeyboardKey.RightControl));
        map.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((Key.RightAlt, KeyboardKey.RightAlt));
        return [.. map];
    }

    private static void PollGamepad(InputState input)
    {
        var available = RL.IsGamepadAvailable(0);
        for (var i = 0; i < PadMap.Length; i++)
        {
            var (key, rl) = PadMap[i];
            input.SetKey(key, available && RL.IsGamepadButtonDown(0, rl));
        }

        // Raylib's stick y grows downwards; the game's screen is y up.
        input.SetLeftStick(available
            ? new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero);
    }

    private void PollButton(InputState input, int button, MouseButton rl, bool inside)
    {
        var down = RL.IsMouseButtonDown(rl);
        if (RL.IsMouseButtonPressed(rl))
        {
            pressStartedOutside = !inside;
        }

        if (!down)
        {
            pressStartedOutside = false;
        }

        input.SetButton(button, down && !pressStartedOutside);
    }
}
