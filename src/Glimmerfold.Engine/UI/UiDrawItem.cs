using System.Numerics;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// One graphic of the current UI frame, in draw order: where it is (local rectangle, pivot origin, and the matrix
/// from local coordinates to screen pixels), what clips it and how transparent its groups make it.
/// </summary>
public readonly record struct UiDrawItem(
    Graphic Graphic,
    Matrix3x2 LocalToScreen,
    UiRect Rect,
    bool Clipped,
    UiRect ClipRect,
    float Alpha,
    bool BlocksRaycasts);
