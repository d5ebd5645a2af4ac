namespace Glimmerfold.Engine.Raylib;

/// <summary>Conversions between the engine's float colours and Raylib's bytes.</summary>
public static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(this Mathematics.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
