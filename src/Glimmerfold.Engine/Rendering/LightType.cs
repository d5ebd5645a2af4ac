namespace Glimmerfold.Engine.Rendering;

/// <summary>Only directional light is drawn; the others are accepted from scene data and ignored by the backend.</summary>
public enum LightType
{
    Directional,
    Point,
    Spot,
}
