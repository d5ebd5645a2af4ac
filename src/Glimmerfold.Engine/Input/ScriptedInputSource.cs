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
    private Vector2 pointer;

    // Re-applied every frame, like the pointer: under a window's device, which reports its own (released) button
    // each frame first, a scripted press would otherwise last one frame and every drag would be let go at once.
    private bool pointerHeld;

    // Keys held down by HoldKey, re-applied every frame for the same reason.
    private readonly HashSet<Key> keysHeld = [];

    /// <summary>True while queued events remain.</summary>
    public bool Busy => frames.Count > 0 || releaseNext.Count > 0 || nextFrame.Count > 0;

    /// <summary>
    /// True while a press of the script's is down (the pointer's button or a held key) with nothing queued to let it
    /// go yet: a finger resting on the screen between two moves, a key held through a wait.
    /// </summary>
    public bool Holding => pointerHeld || keysHeld.Count > 0;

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
        input.SetPointer(pointer);
        input.SetButton(0, pointerHeld);
        foreach (var k in keysHeld)
        {
            input.SetKey(k, true);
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
        pointer = screenPosition;
        if (down is { } d)
        {
            pointerHeld = d;
        }
    });

    /// <summary>Presses or releases the pointer's button in the next frame, where it is.</summary>
    public void PointerButtonNextFrame(bool down) => nextFrame.Add(_ => pointerHeld = down);

    /// <summary>Key down for one frame, up the next.</summary>
    public void PressKey(Key key) => frames.Enqueue(i =>
    {
        i.SetKey(key, true);
        releaseNext.Add(key);
    });

    /// <summary>Holds a key down (or lets it go) from the next queued frame on, until told otherwise.</summary>
    public void HoldKey(Key key, bool down) => frames.Enqueue(i => SetHeld(i, key, down));

    /// <summary>Holds a key down (or lets it go) in the next frame, alongside whatever else is queued for it.</summary>
    public void KeyNextFrame(Key key, bool down) => nextFrame.Add(i => SetHeld(i, key, down));

    /// <summary>Moves the pointer there, presses in one frame and releases <paramref name="holdFrames"/> frames later.</summary>
    public void Click(Vector2 screenPosition, int holdFrames = 1)
    {
        PointerDown(screenPosition);
        Idle(holdFrames - 1);
        PointerUp();
    }

    public void PointerDown(Vector2 screenPosition) => frames.Enqueue(_ =>
    {
        pointer = screenPosition;
        pointerHeld = true;
    });

    public void PointerUp() => frames.Enqueue(_ => pointerHeld = false);

    public void MovePointer(Vector2 screenPosition) => frames.Enqueue(_ => pointer = screenPosition);

    /// <summary>Presses at <paramref name="from"/>, moves in a straight line over <paramref name="frameCount"/> frames, releases at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int frameCount)
    {
        frameCount = Math.Max(1, frameCount);
        PointerDown(from);
        for (var f = 1; f <= frameCount; f++)
        {
            var t = (float)f / frameCount;
            var p = Vector2.Lerp(from, to, t);
            frames.Enqueue(_ => pointer = p);
        }

        PointerUp();
    }

    private void SetHeld(InputState input, Key key, bool down)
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

    public void Type(string text) => frames.Enqueue(i =>
    {
        foreach (var c in text)
        {
            i.AddTyped(c);
        }
    });

    /// <summary>A frame with no new event (keeps the order of queued events).</summary>
    public void Idle(int frameCount = 1)
    {
        for (var f = 0; f < frameCount; f++)
        {
            frames.Enqueue(static _ => { });
        }
    }
}
