using System.Numerics;

namespace Glimmerfold.Engine.Input;

/// <summary>
/// Input driven by code or an input script: queued key presses, clicks and drags, replayed one frame at a time
/// exactly as a player's device would report them (a press and its release land in different frames).
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly Queue<Action<InputState>> frames = new();
    private readonly HashSet<Key> releaseNext = [];
    private readonly List<Action<InputState>> nextFrame = [];
    // Keys held down by the script (not the one-frame presses), re-applied every frame.
    private readonly HashSet<Key> keysHeld = [];
    private Vector2 pointer;

    // A window's device is polled first each frame and reports its own pointer, button and keys, so whatever the
    // script holds is reported again every frame over it: otherwise a scripted press, drag or held key would last
    // the one frame its line landed in. The pointer is the script's from its first event to the frame it is let go;
    // between presses the device has it back.
    private bool pointerHeld;
    private bool pointerOwned;

    /// <summary>True while queued events remain.</summary>
    public bool Busy => frames.Count > 0 || releaseNext.Count > 0 || nextFrame.Count > 0;

    public void Poll(InputState input)
    {
        foreach (var k in releaseNext)
        {
            input.SetKey(k, false);
        }

        releaseNext.Clear();
        if (frames.TryDequeue(out var frame))
        {
            frame(input);
        }

        foreach (var change in nextFrame)
        {
            change(input);
        }

        nextFrame.Clear();
        foreach (var k in keysHeld)
        {
            input.SetKey(k, true);
        }

        if (pointerOwned)
        {
            input.SetPointer(pointer);
            input.SetButton(0, pointerHeld);
            pointerOwned = pointerHeld;
        }
    }

    /// <summary>
    /// Changes the next frame's device state alongside whatever else is queued for it: a recording's pointer and
    /// key changes, which must land in the frame they were recorded in, however many of them that frame had.
    /// </summary>
    public void InNextFrame(Action<InputState> change) => nextFrame.Add(change);

    /// <summary>Puts the pointer there in the next frame (with <paramref name="down"/> set, the button too).</summary>
    public void PointerNextFrame(Vector2 screenPosition, bool? down = null) => nextFrame.Add(_ =>
    {
        MoveTo(screenPosition);
        if (down is { } d)
        {
            pointerHeld = d;
        }
    });

    /// <summary>Presses or releases the pointer's button in the next frame, where it is.</summary>
    public void PointerButtonNextFrame(bool down) => nextFrame.Add(_ => Press(down));

    /// <summary>Holds the key down (or lets it go) from the next frame on, alongside whatever else is queued for it.</summary>
    public void KeyNextFrame(Key key, bool down) => nextFrame.Add(i => Hold(i, key, down));

    /// <summary>Key down for one frame, up the next.</summary>
    public void PressKey(Key key) => frames.Enqueue(i =>
    {
        i.SetKey(key, true);
        releaseNext.Add(key);
    });

    /// <summary>Holds the key down (or lets it go) from its turn in the queue on, until told otherwise.</summary>
    public void HoldKey(Key key, bool down) => frames.Enqueue(i => Hold(i, key, down));

    /// <summary>Moves the pointer there, presses in one frame and releases <paramref name="holdFrames"/> frames later.</summary>
    public void Click(Vector2 screenPosition, int holdFrames = 1)
    {
        PointerDown(screenPosition);
        Idle(holdFrames - 1);
        PointerUp();
    }

    public void PointerDown(Vector2 screenPosition) => frames.Enqueue(_ =>
    {
        MoveTo(screenPosition);
        pointerHeld = true;
    });

    public void PointerUp() => frames.Enqueue(_ => Press(false));

    public void MovePointer(Vector2 screenPosition) => frames.Enqueue(_ => MoveTo(screenPosition));

    /// <summary>Presses at <paramref name="from"/>, moves in a straight line over <paramref name="frameCount"/> frames, releases at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int frameCount)
    {
        frameCount = Math.Max(1, frameCount);
        PointerDown(from);
        for (var f = 1; f <= frameCount; f++)
        {
            var t = (float)f / frameCount;
            var p = Vector2.Lerp(from, to, t);
            frames.Enqueue(_ => MoveTo(p));
        }

        PointerUp();
    }

    public void Type(string text) => frames.Enqueue(i =>
    {
        foreach (var c in text)
        {
            i.AddTyped(c);
        }
    });

    private void MoveTo(Vector2 screenPosition)
    {
        pointer = screenPosition;
        pointerOwned = true;
    }

    private void Press(bool down)
    {
        pointerHeld = down;
        pointerOwned = true;
    }

    private void Hold(InputState input, Key key, bool down)
    {
        input.SetKey(key, down);
        if (down)
        {
            keysHeld.Add(key);
        }
        else
        {
            keysHeld.Remove(key);
        }
    }

    /// <summary>A frame with no new event (keeps the order of queued events).</summary>
    public void Idle(int frameCount = 1)
    {
        for (var f = 0; f < frameCount; f++)
        {
            frames.Enqueue(static _ => { });
        }
    }
}
