namespace Glimmerfold.Engine.UI;

/// <summary>
/// One cell of a sliced image: where it is drawn (<see cref="Rect"/>, in the image's local units, y up) and which
/// part of the sprite it shows (<see cref="Source"/>, fractions of the sprite's rectangle, y up).
/// </summary>
public readonly record struct ImageSlice(UiRect Rect, UiRect Source);
