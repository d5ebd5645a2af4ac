using System.Numerics;
using Glimmerfold.Engine.Input;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// Lets every screen be worked without a pointer. Tab (Shift+Tab backwards) gives the focus to the next button
/// the player could press right now, in reading order (top row first, left to right); once a button has it, the
/// arrow keys move it too, and Enter presses it. Arrows alone never take the focus, so in a level they stay the
/// avatar's. A button counts when it is interactable and the pointer, pressed at its centre, would land on it:
/// nothing hidden, scrolled away or covered by a popup is reachable. A pointer press drops the focus.
/// </summary>
public sealed class UiKeyboardFocus
{
    // Centres closer than this in height, in screen pixels, read as one row.
    private const float RowTolerance = 24f;

    private readonly UiLayout layout;
    private readonly UiPointerDispatch pointer;
    private readonly List<(Button Button, Vector2 Centre)> reachable = [];

    internal UiKeyboardFocus(UiLayout layout, UiPointerDispatch pointer)
    {
        this.layout = layout;
        this.pointer = pointer;
    }

    /// <summary>The button that has the focus, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The focused button's rectangle in screen pixels (bottom-left origin), for drawing its ring.</summary>
    public UiRect? FocusRect => Focused is { IsDestroyed: false } b && b.GetComponent<RectTransform>() is { } rt ? rt.ScreenRect : null;

    /// <summary>Gives the focus to <paramref name="button"/> when it is reachable now (null clears it).</summary>
    public bool Focus(Button? button)
    {
        if (button is null || !IsReachable(button, out _))
        {
            Focused = null;
            return button is null;
        }

        Focused = button;
        return true;
    }

    internal void Clear()
    {
        Focused = null;
        reachable.Clear();
    }

    /// <summary>Handles this frame's keys; runs after the pointer pass, on the current layout.</summary>
    internal void Dispatch(InputState input)
    {
        // A press, not a move: a window replaying a script hands the pointer between the mouse and the script.
        if (input.GetMouseButtonDown(0))
        {
            Focused = null;
        }

        if (Focused is not null && !IsReachable(Focused, out _))
        {
            Focused = null;
        }

        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var tab = input.GetKeyDown(Key.Tab);

        // The d-pad may take the focus, unlike the arrows: a gamepad has no Tab.
        var forward = (tab && !shift) || input.GetKeyDown(Key.PadDown) || input.GetKeyDown(Key.PadRight)
            || (Focused is not null && (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Down)));
        var back = (tab && shift) || input.GetKeyDown(Key.PadUp) || input.GetKeyDown(Key.PadLeft)
            || (Focused is not null && (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Up)));
        if (forward != back)
        {
            Step(forward ? 1 : -1);
        }
        else if (Focused is not null && input.GetKeyDown(Key.Enter))
        {
            Focused.Press();
        }
    }

    private void Step(int direction)
    {
        CollectReachable();
        if (reachable.Count == 0)
        {
            Focused = null;
            return;
        }

        var at = -1;
        for (var i = 0; i < reachable.Count; i++)
        {
            if (ReferenceEquals(reachable[i].Button, Focused))
            {
                at = i;
                break;
            }
        }

        var next = at < 0
            ? (direction > 0 ? 0 : reachable.Count - 1)
            : (at + direction + reachable.Count) % reachable.Count;
        Focused = reachable[next].Button;
    }

    private void CollectReachable()
    {
        reachable.Clear();
        var items = layout.DrawList;
        for (var i = 0; i < items.Count; i++)
        {
            var button = items[i].Graphic.GetComponent<Button>();
            if (button is null || Contains(button) || !IsReachable(button, out var centre))
            {
                continue;
            }

            reachable.Add((button, centre));
        }

        // Reading order on a y-up screen: higher rows first, then left to right.
        reachable.Sort(static (a, b) =>
            MathF.Abs(a.Centre.Y - b.Centre.Y) > RowTolerance ? b.Centre.Y.CompareTo(a.Centre.Y) : a.Centre.X.CompareTo(b.Centre.X));
    }

    private bool Contains(Button button)
    {
        for (var i = 0; i < reachable.Count; i++)
        {
            if (ReferenceEquals(reachable[i].Button, button))
            {
                return true;
            }
        }

        return false;
    }

    private bool IsReachable(Button button, out Vector2 centre)
    {
        centre = default;
        if (button.IsDestroyed || !button.IsInteractable || button.GetComponent<RectTransform>() is not { } rt)
        {
            return false;
        }

        centre = rt.ScreenRect.Center;
        var hit = pointer.RaycastGraphic(centre);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, button.GameObject))
            {
                return true;
            }
        }

        return false;
    }
}
