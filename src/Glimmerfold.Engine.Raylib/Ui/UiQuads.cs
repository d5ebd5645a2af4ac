/*
 * Sends four-cornered quads to rlgl, in 2D for the window overlay and in 3D for world text, and
 * converts engine colours for both.
 */
using System.Numerics;
using Raylib_cs;

namespace Glimmerfold.Engine.Raylib.Ui;

/// <summary>Textured quads straight into Raylib's batch (consecutive quads of one texture share a draw call).</summary>
internal static class UiQuads
{
    /// <summary>Four corners in order around the quad, each with its texture coordinate.</summary>
    public static void Quad(uint texture, Color color, Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Vector2 p3, Vector2 t3)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        // rlgl copies the current colour and texture coordinate into each vertex, so the colour is
        // set once, while each TexCoord2f must come before its Vertex2f.
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(t0.X, t0.Y);
        Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(t1.X, t1.Y);
        Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(t2.X, t2.Y);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(t3.X, t3.Y);
        Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Quad3(uint texture, Color color, Vector3 p0, Vector2 t0, Vector3 p1, Vector2 t1, Vector3 p2, Vector2 t2, Vector3 p3, Vector2 t3)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(t0.X, t0.Y);
        Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(t1.X, t1.Y);
        Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(t2.X, t2.Y);
        Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(t3.X, t3.Y);
        Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Only alpha is scaled by the fade. The clamp keeps the byte cast in range: alpha 0.5 with a
    /// fade of 0.5 gives 0.25 * 255 = 63.75, rounded to 64.
    /// </summary>
    public static Color ToRaylib(Mathematics.Color c, float alpha) =>
        new(c.R8, c.G8, c.B8, (byte)Math.Round(Math.Clamp(c.A * alpha, 0f, 1f) * 255f));
}
