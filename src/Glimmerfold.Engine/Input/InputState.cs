using System.Numerics;
using System.Text;

namespace Glimmerfold.Engine.Input;

/// <summary>
/// What the player does this frame. Screen coordinates are pixels of the game's view (the letterboxed area),
/// origin bottom-left, y up. The mouse (or a script) acts as the first touch.
/// </summary>
public sealed class InputState
{
    /// <summary>Slots for every <see cref="Key"/>, the last included.</summary>
    public const int KeyCount = (int)Key.PadEast + 1;

    // The stick reads as centred inside this radius: a worn stick rests a little off its middle.
    private const float StickDeadZone = 0.25f;
    private const int ButtonCount = 3;

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] previous = new bool[KeyCount];
    private readonly bool[] buttonHeld = new bool[ButtonCount];
    private readonly bool[] buttonPrevious = new bool[ButtonCount];
    private static readonly Key[] StandIn = BuildStandIns();

    private readonly StringBuilder typed = new();
    private Vector2 pointerPrevious;
    private float horizontal;

    public IInputSource? Source { get; set; }

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    /// <summary>Size of the game view in pixels; the headless host uses the canvas reference size.</summary>
    public int ScreenWidth { get; set; } = 1080;

    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Dots per inch of the display; 0 when unknown.</summary>
    public float Dpi { get; set; }

    public bool CursorVisible { get; set; } = true;

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>Set by the UI when the pointer went down on a widget this press; the play field ignores such presses.</summary>
    public bool PointerOverUi { get; set; }

    /// <summary>The gamepad's left stick, x right and y up, each in [-1, 1]; zero without a gamepad.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>
    /// Whether the key is held, or the gamepad button that does its job: the d-pad for the arrows, south for Space
    /// and Enter, east for Escape.
    /// </summary>
    public bool GetKey(Key key) => IsHeld(held, key);

    public bool GetKeyDown(Key key) => IsHeld(held, key) && !IsHeld(previous, key);

    public bool GetKeyUp(Key key) => !IsHeld(held, key) && IsHeld(previous, key);

    /// <summary>The key itself, without what stands in for it: what a recording writes.</summary>
    public bool GetKeyRaw(Key key) => (uint)key < KeyCount && held[(int)key];

    public bool GetMouseButton(int button) => (uint)button < ButtonCount && buttonHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < ButtonCount && buttonHeld[button] && !buttonPrevious[button];

    public bool GetMouseButtonUp(int button) => (uint)button < ButtonCount && !buttonHeld[button] && buttonPrevious[button];

    /// <summary>1 while the pointer is down or released this frame (the released frame reports phase Ended).</summary>
    public int TouchCount => buttonHeld[0] || buttonPrevious[0] ? 1 : 0;

    public Touch GetTouch(int index)
    {
        var phase = GetMouseButtonDown(0) ? TouchPhase.Began
            : GetMouseButtonUp(0) ? TouchPhase.Ended
            : PointerDelta.LengthSquared() > 0f ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(index, PointerPosition, PointerDelta, phase);
    }

    /// <summary>Smoothed axis in [-1, 1]; "Horizontal" reads the arrow keys and A/D.</summary>
    public float GetAxis(string axis) => axis == "Horizontal" ? horizontal : 0f;

    /// <summary>-1, 0 or 1: "Horizontal" from Left/A and Right/D, "Vertical" from Down/S and Up/W.</summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => Math.Clamp(KeyPair(Key.Left, Key.A, Key.Right, Key.D) + Stick(LeftStick.X), -1f, 1f),
        "Vertical" => Math.Clamp(KeyPair(Key.Down, Key.S, Key.Up, Key.W) + Stick(LeftStick.Y), -1f, 1f),
        _ => 0f,
    };

    /// <summary>Called by sources during Poll; a value that is not a number reads as centred.</summary>
    public void SetLeftStick(Vector2 value) =>
        LeftStick = float.IsFinite(value.X) && float.IsFinite(value.Y) ? Vector2.Clamp(value, -Vector2.One, Vector2.One) : Vector2.Zero;

    public bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < KeyCount; i++)
            {
                if (held[i] && !previous[i])
                {
                    return true;
                }
            }

            return GetMouseButtonDown(0);
        }
    }

    private static float Stick(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;

    private static bool IsHeld(bool[] state, Key key)
    {
        if ((uint)key >= KeyCount)
        {
            return false;
        }

        var standIn = StandIn[(int)key];
        return state[(int)key] || (standIn != Key.None && state[(int)standIn]);
    }

    private static Key[] BuildStandIns()
    {
        var map = new Key[KeyCount];
        map[(int)Key.Up] = Key.PadUp;
        map[(int)Key.Down] = Key.PadDown;
        map[(int)Key.Left] = Key.PadLeft;
        map[(int)Key.Right] = Key.PadRight;
        map[(int)Key.Space] = Key.PadSouth;
        map[(int)Key.Enter] = Key.PadSouth;
        map[(int)Key.Escape] = Key.PadEast;
        return map;
    }

    private float KeyPair(Key negative, Key negativeAlt, Key positive, Key positiveAlt)
    {
        var v = 0f;
        if (GetKey(negative) || GetKey(negativeAlt))
        {
            v -= 1f;
        }

        if (GetKey(positive) || GetKey(positiveAlt))
        {
            v += 1f;
        }

        return v;
    }

    // Called by sources during Poll. A key number outside the enum (a cast, a numeric name) is ignored.
    public void SetKey(Key key, bool down)
    {
        if ((uint)key < KeyCount)
        {
            held[(int)key] = down;
        }
    }

    public void SetPointer(Vector2 position) => PointerPosition = position;

    public void SetButton(int button, bool down)
    {
        if ((uint)button < ButtonCount)
        {
            buttonHeld[button] = down;
        }
    }

    public void AddTyped(char c) => typed.Append(c);

    public void AddScroll(float delta) => ScrollDelta += delta;

    /// <summary>Moves this frame's state to the previous slot, then asks the source for the new one.</summary>
    internal void BeginFrame(float unscaledDelta)
    {
        Array.Copy(held, previous, KeyCount);
        Array.Copy(buttonHeld, buttonPrevious, ButtonCount);
        pointerPrevious = PointerPosition;
        ScrollDelta = 0f;
        typed.Clear();
        if (!buttonPrevious[0])
        {
            PointerOverUi = false;
        }

        Source?.Poll(this);
        PointerDelta = PointerPosition - pointerPrevious;
        TypedText = typed.Length == 0 ? string.Empty : typed.ToString();

        // The axis eases towards the raw value at 3 units per second and snaps through zero on reversal.
        var raw = GetAxisRaw("Horizontal");
        if (raw != 0f && MathF.Sign(raw) != MathF.Sign(horizontal) && horizontal != 0f)
        {
            horizontal = 0f;
        }

        horizontal = raw == 0f
            ? Mathematics.Mathx.MoveTowards(horizontal, 0f, 3f * unscaledDelta)
            : Mathematics.Mathx.MoveTowards(horizontal, raw, 3f * unscaledDelta);
    }

    internal void Reset()
    {
        Array.Clear(held);
        Array.Clear(previous);
        Array.Clear(buttonHeld);
        Array.Clear(buttonPrevious);
        horizontal = 0f;
        LeftStick = Vector2.Zero;
        PointerOverUi = false;
    }
}
