using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.UI;
using Raylib_cs;

namespace Glimmerfold.Engine.Raylib.Ui;

/// <summary>
/// Draws world texts for one camera, inside its 3D mode (the host calls world passes there with the camera's
/// matrices set), as quads in world space laid along the camera's right and up axes so they always face it.
/// They are hidden behind nearer geometry but do not hide each other (no depth writes, so their transparent
/// glyph edges never cut holes).
/// </summary>
public sealed class WorldTextRenderer : IWorldPass
{
    private readonly FontCache fonts;

    public WorldTextRenderer(FontCache fonts)
    {
        this.fonts = fonts;
    }

    public int TextsDrawn { get; private set; }

    public void Draw(Runtime runtime, Camera camera)
    {
        TextsDrawn = 0;
        var ui = runtime.GetSystem<UiEventSystem>();
        if (ui is null || ui.WorldTexts.Count == 0)
        {
            return;
        }

        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        try
        {
            var texts = ui.WorldTexts;
            for (var i = 0; i < texts.Count; i++)
            {
                var wt = texts[i];
                if (wt.IsDestroyed || !wt.IsActiveAndEnabled || !camera.SeesLayer(wt.GameObject.Layer))
                {
                    continue;
                }

                DrawOne(wt, right, up);
                TextsDrawn++;
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawOne(WorldText wt, Vector3 right, Vector3 up)
    {
        var size = wt.WorldSize;
        var color = UiQuads.ToRaylib(wt.color, 1f);
        if (size <= 0f || color.A == 0)
        {
            return;
        }

        var layout = wt.GetLayout();
        var source = layout.Source;
        if (source.Length == 0)
        {
            return;
        }

        var face = fonts.Get(wt.font);
        face.Require(source);
        var font = face.Font;
        var scale = size / face.BaseSize;
        var origin = wt.Transform.Position;

        // The block in text units (y up), placed so the alignment point sits on the transform.
        var f = wt.alignment.ToFraction();
        var block = new UiRect(-f.X * layout.Width * size, -f.Y * layout.Height * size, layout.Width * size, layout.Height * size);
        var lineHeight = layout.LineHeight * size;
        var lead = (lineHeight - size) * 0.5f;
        for (var li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            var pen = block.XMin + ((block.Width - (line.Width * size)) * f.X);
            var top = block.YMax - (li * lineHeight) - lead;
            var span = source.AsSpan(line.Start, line.Length);
            var i = 0;
            while (Codepoints.Next(span, ref i, out var codepoint))
            {
                if (GlyphQuad.Place(face, codepoint, ref pen, top, scale, out var q))
                {
                    UiQuads.Quad3(
                        font.Texture.Id,
                        color,
                        At(q.X0, q.Y0), q.Uv00,
                        At(q.X0, q.Y1), q.Uv01,
                        At(q.X1, q.Y1), q.Uv11,
                        At(q.X1, q.Y0), q.Uv10);
                }
            }
        }

        Vector3 At(float x, float y) => origin + (right * x) + (up * y);
    }
}
