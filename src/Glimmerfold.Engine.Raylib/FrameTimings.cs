namespace Glimmerfold.Engine.Raylib;

/// <summary>
/// Where one window frame's time went: stepping the game, drawing it (building and submitting every draw call),
/// and presenting it (the buffer swap, with the wait that paces the frame rate).
/// </summary>
public readonly record struct FrameTimings(double UpdateMs, double DrawMs, double PresentMs);
