/*
 * Turns the event system's laid-out UI into textured quads once per frame. Draw refreshes the
 * layout, walks the draw list in order, sets a scissor for each item and passes it to DrawImage or
 * DrawText, which build corners in the item's local space and map them through ToWindow. The
 * scissor field carries the current clip from item to item and starts as the view, so the caller
 * must already have that scissor active, as the window host does. Layout measurement and drawing
 * share one FontCache, so text is wrapped and drawn with the same faces.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Raylib_cs;
using Image = Glimmerfold.Engine.UI.Image;
using RL = Raylib_cs.Raylib;

namespace Glimmerfold.Engine.Raylib.Ui;

/// <summary>
/// Draws the screen-space canvases over the 3D scene, in the event system's draw order (canvas sort order, then
/// hierarchy order): images (sprites, tints, linear and radial fills), texts, text carets; clipped by masks and
/// scroll views with the scissor, faded by canvas groups. It works in window pixels: the view's y-up pixels are
/// flipped and offset by the letterbox, so the host's scissor to the view stays valid throughout.
/// </summary>
public sealed class UiRenderer : IOverlayPass, IDisposable
{
    private readonly RaylibTextureCache textures;
    private readonly FontCache fonts;
    private readonly RaylibTextMeasurer measurer;
    /// <summary>
    /// Scratch buffers sized for the largest case and refilled for each image, so drawing allocates
    /// no arrays. Only the entries counted by the latest fill are valid.
    /// </summary>
    private readonly Vector2[] radial = new Vector2[Image.MaxRadialPoints];
    private readonly ImageSlice[] slices = new ImageSlice[Image.MaxSlices];
    /// <summary>
    /// The clip last handed to Raylib, in window pixels with y down. Code that changes the scissor
    /// must update this too, or the comparison in Draw skips a needed change.
    /// </summary>
    private (int X, int Y, int W, int H) scissor;

    public UiRenderer(RaylibTextureCache textures, FontCache fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
        measurer = new RaylibTextMeasurer(fonts);
    }

    public RaylibTextMeasurer Measurer => measurer;

    /// <summary>Graphics drawn in the last frame (for diagnostics and tests).</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>Lets texts wrap and size with the real glyphs from the next frame on.</summary>
    public void Attach(Runtime runtime) => UiEventSystem.For(runtime).TextMeasurer = measurer;

    public void Draw(Runtime runtime, Letterbox view)
    {
        ItemsDrawn = 0;
        var ui = runtime.GetSystem<UiEventSystem>();
        if (ui is null || view.IsEmpty)
        {
            return;
        }

        // Covers a runtime that was never attached or whose measurer was replaced. It has to
        // happen before UpdateLayout, so this frame's layout already has the right measurer.
        if (!ReferenceEquals(ui.TextMeasurer, measurer))
        {
            ui.TextMeasurer = measurer;
        }

        ui.UpdateLayout();
        var items = ui.DrawList;
        if (items.Count == 0)
        {
            return;
        }

        // Render state applies when a batch is flushed, not when its vertices are queued, so
        // earlier drawing goes out before the state changes. Culling is off because a mirrored
        // transform reverses a quad's winding.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        (int X, int Y, int W, int H) full = (view.X, view.Y, view.Width, view.Height);
        scissor = full;
        try
        {
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var clip = full;
                if (item.Clipped)
                {
                    // Raylib's scissor replaces the previous one instead of nesting, so the item's
                    // clip is cut to the view here.
                    clip = Intersect(full, ToWindow(item.ClipRect, view));
                    if (clip.W <= 0 || clip.H <= 0)
                    {
                        continue;
                    }
                }

                // BeginScissorMode flushes the batch, so neighbouring items with the same clip
                // keep sharing one.
                if (clip != scissor)
                {
                    RL.BeginScissorMode(clip.X, clip.Y, clip.W, clip.H);
                    scissor = clip;
                }

                switch (item.Graphic)
                {
                    case Image image:
                        DrawImage(image, item, view);
                        break;
                    case Text text:
                        DrawText(text, item, view);
                        break;
                }

                // Counts each item that got past clipping, including one whose draw method
                // returned early, for example at zero alpha.
                ItemsDrawn++;
            }

            DrawFocusRing(ui, view, full);
        }
        finally
        {
            // Runs even when an item throws, because the host catches the exception and goes on to
            // the next overlay pass. The flush comes first, so queued quads still get their own
            // clip and no culling.
            Rlgl.DrawRenderBatchActive();
            if (scissor != full)
            {
                RL.BeginScissorMode(full.X, full.Y, full.W, full.H);
            }

            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// The texture cache belongs to the host and is left alone. RaylibUi gives this same font cache
    /// to the world-text pass, so dispose only when that pass has finished drawing too.
    /// </summary>
    public void Dispose() => fonts.Dispose();

    /// <summary>A ring just outside the focused button, over everything, so the keyboard's place always shows.</summary>
    private void DrawFocusRing(UiEventSystem ui, Letterbox view, (int X, int Y, int W, int H) full)
    {
        if (ui.Focus.FocusRect is not { } rect)
        {
            return;
        }

        // The last item's clip may still be active and would cut the ring off.
        if (scissor != full)
        {
            RL.BeginScissorMode(full.X, full.Y, full.W, full.H);
            scissor = full;
        }

        // Eight canvas pixels wide at any window size (the view is 1080 canvas pixels across).
        var thickness = MathF.Max(2f, 8f * view.Width / 1080f);
        var (x, y, w, h) = ToWindow(rect, view);
        // Grows the rectangle on all sides: in a view 540 pixels wide the thickness is 4, so a 100
        // by 40 button gets a 108 by 48 ring.
        var ring = new Rectangle(x - thickness, y - thickness, w + (2f * thickness), h + (2f * thickness));
        RL.DrawRectangleRoundedLinesEx(ring, 0.25f, 8, thickness, UiQuads.ToRaylib(ui.FocusRingColor, 1f));
        Rlgl.DrawRenderBatchActive();
    }

    private static Vector2 ToWindow(Vector2 local, in Matrix3x2 m, Letterbox view) => view.ViewToWindow(Vector2.Transform(local, m));

    /// <summary>
    /// Flips y and rounds outwards, so partly covered pixels stay inside the clip. In a 960-high
    /// view at offset 0, YMin 100.5 and YMax 200.25 give y 759 and height 101.
    /// </summary>
    private static (int X, int Y, int W, int H) ToWindow(UiRect screen, Letterbox view)
    {
        var x0 = (int)MathF.Floor(view.X + screen.XMin);
        var x1 = (int)MathF.Ceiling(view.X + screen.XMax);
        var y0 = (int)MathF.Floor(view.Y + view.Height - screen.YMax);
        var y1 = (int)MathF.Ceiling(view.Y + view.Height - screen.YMin);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Rectangles that do not overlap give a size of zero, never a negative one, and Draw skips
    /// such items.
    /// </summary>
    private static (int X, int Y, int W, int H) Intersect((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.W, b.X + b.W);
        var y1 = Math.Min(a.Y + a.H, b.Y + b.H);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void DrawImage(Image image, in UiDrawItem item, Letterbox view)
    {
        var color = UiQuads.ToRaylib(image.DrawColor, item.Alpha);
        if (color.A == 0)
        {
            return;
        }

        var rect = image.GetDrawRect(item.Rect);
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        // Texture coordinates of the sprite's rectangle: u left to right, v top (v0) to bottom (v1).
        uint texture;
        float u0 = 0f, u1 = 1f, v0 = 0f, v1 = 1f;
        var sprite = image.sprite;
        if (sprite is not null)
        {
            var gpu = textures.Get(sprite.Texture);
            // Without a GPU texture the image is left out instead of showing as a solid block.
            if (gpu.Id == 0)
            {
                return;
            }

            texture = gpu.Id;
            float tw = Math.Max(1, sprite.Texture.Width), th = Math.Max(1, sprite.Texture.Height);
            // Pixels become fractions of the whole texture: a sprite at x 64, 32 wide, in a
            // 256-wide texture spans u 0.25 to 0.375.
            u0 = sprite.Rect.X / tw;
            u1 = (sprite.Rect.X + sprite.Rect.Width) / tw;
            v0 = sprite.Rect.Y / th;
            v1 = (sprite.Rect.Y + sprite.Rect.Height) / th;
        }
        else
        {
            // Raylib's default texture is a single white pixel, so the quad shows the plain tint.
            texture = Rlgl.GetTextureIdDefault();
        }

        var m = item.LocalToScreen;
        if (image.IsSliced)
        {
            var count = image.GetSlices(rect, slices);
            for (var k = 0; k < count; k++)
            {
                var cell = slices[k];
                var s = cell.Source;
                var p00 = ToWindow(cell.Rect.Min, m, view);
                var p11 = ToWindow(cell.Rect.Max, m, view);
                var p01 = ToWindow(new Vector2(cell.Rect.XMin, cell.Rect.YMax), m, view);
                var p10 = ToWindow(new Vector2(cell.Rect.XMax, cell.Rect.YMin), m, view);
                float cu0 = u0 + ((u1 - u0) * s.XMin), cu1 = u0 + ((u1 - u0) * s.XMax);
                // Source runs y up while v runs down, hence the blend from v1 to v0. With v0 0.25
                // and v1 0.75, YMin 0 maps to 0.75 and YMax 1 to 0.25.
                float cvBottom = v1 + ((v0 - v1) * s.YMin), cvTop = v1 + ((v0 - v1) * s.YMax);
                UiQuads.Quad(
                    texture,
                    color,
                    p01, new Vector2(cu0, cvTop),
                    p00, new Vector2(cu0, cvBottom),
                    p10, new Vector2(cu1, cvBottom),
                    p11, new Vector2(cu1, cvTop));
            }

            return;
        }

        if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
        {
            var n = image.GetRadialFillPolygon(radial);
            // Draws the polygon as a fan around point 0: five points give three triangles, and
            // fewer than three give none. The last corner is repeated because Quad takes four.
            for (var k = 1; k + 1 < n; k++)
            {
                var c = Corner(radial[0]);
                var a = Corner(radial[k]);
                var b = Corner(radial[k + 1]);
                UiQuads.Quad(texture, color, c.P, c.T, a.P, a.T, b.P, b.T, b.P, b.T);
            }

            return;
        }

        var f = image.GetLinearFillFraction();
        if (f.Width <= 0f || f.Height <= 0f)
        {
            return;
        }

        // Position and texture coordinate are cut by the same fraction, so a partial fill reveals
        // the picture without squeezing it. With XMax 0.5, a 200-wide image ends at 100, halfway
        // between u0 and u1.
        var tl = Corner(new Vector2(f.XMin, f.YMax));
        var bl = Corner(new Vector2(f.XMin, f.YMin));
        var br = Corner(new Vector2(f.XMax, f.YMin));
        var tr = Corner(new Vector2(f.XMax, f.YMax));
        UiQuads.Quad(texture, color, tl.P, tl.T, bl.P, bl.T, br.P, br.T, tr.P, tr.T);

        // A point given as fractions of the drawn rectangle (y up): window position and texture coordinate.
        (Vector2 P, Vector2 T) Corner(Vector2 n)
        {
            var local = new Vector2(rect.X + (n.X * rect.Width), rect.Y + (n.Y * rect.Height));
            return (ToWindow(local, m, view), new Vector2(u0 + ((u1 - u0) * n.X), v1 + ((v0 - v1) * n.Y)));
        }
    }

    private void DrawText(Text text, in UiDrawItem item, Letterbox view)
    {
        var color = UiQuads.ToRaylib(text.DrawColor, item.Alpha);
        // Computed before the alpha and length checks because the caret needs it even when no
        // letters are drawn.
        var layout = text.GetLayout(item.Rect.Size);
        var face = fonts.Get(text.font);
        var source = layout.Source;
        if (color.A != 0 && source.Length > 0)
        {
            // May reload the face with new letters, which replaces its texture and glyph table, so
            // it must come before Font is read.
            face.Require(source);
            var font = face.Font;
            var scale = layout.FontSize / face.BaseSize;
            // Half the spare line height, to centre letters in the line: line height 48 at size 40
            // puts their top 4 below the line's origin.
            var lead = (layout.LineHeight - layout.FontSize) * 0.5f;
            var m = item.LocalToScreen;
            for (var li = 0; li < layout.Lines.Count; li++)
            {
                var line = layout.Lines[li];
                var origin = layout.LineOrigin(li, item.Rect, text.alignment);
                var pen = origin.X;
                var top = origin.Y - lead;
                var span = source.AsSpan(line.Start, line.Length);
                var i = 0;
                while (Codepoints.Next(span, ref i, out var codepoint))
                {
                    // False means only that there is nothing to draw; the pen has still moved for
                    // a space, so the loop goes on.
                    if (GlyphQuad.Place(face, codepoint, ref pen, top, scale, out var q))
                    {
                        UiQuads.Quad(
                            font.Texture.Id,
                            color,
                            ToWindow(new Vector2(q.X0, q.Y0), m, view), q.Uv00,
                            ToWindow(new Vector2(q.X0, q.Y1), m, view), q.Uv01,
                            ToWindow(new Vector2(q.X1, q.Y1), m, view), q.Uv11,
                            ToWindow(new Vector2(q.X1, q.Y0), m, view), q.Uv10);
                    }
                }
            }
        }

        // Outside the check above, so an empty field still shows its caret.
        DrawCaret(text, layout, item, view);
    }

    /// <summary>A blinking bar after the last letter of a focused text field.</summary>
    private static void DrawCaret(Text text, TextLayout layout, in UiDrawItem item, Letterbox view)
    {
        var field = text.GameObject.GetComponentInParent<InputField>();
        // Other texts under the same field, which are not its textComponent, get no caret.
        if (field is null || !ReferenceEquals(field.textComponent, text) || !field.CaretVisible)
        {
            return;
        }

        float x, top;
        var height = layout.LineHeight > 0f ? layout.LineHeight : text.fontSize * ApproximateTextMeasurer.LineHeightFactor;
        if (layout.Lines.Count == 0)
        {
            var f = text.alignment.ToFraction();
            x = item.Rect.XMin + (item.Rect.Width * f.X);
            // With no lines, alignment alone places the bar: height 40 in a rectangle 100 high at
            // fraction 0.5 puts the top at 70 and the bottom at 30.
            top = item.Rect.YMin + height + ((item.Rect.Height - height) * f.Y);
        }
        else
        {
            var last = layout.Lines.Count - 1;
            var origin = layout.LineOrigin(last, item.Rect, text.alignment);
            x = origin.X + layout.Lines[last].Width;
            top = origin.Y;
        }

        // Six percent of the font size, but at least 2: size 50 gives 3.
        var w = MathF.Max(2f, text.fontSize * 0.06f);
        var m = item.LocalToScreen;
        var color = UiQuads.ToRaylib(text.DrawColor, item.Alpha);
        var t = Vector2.Zero;
        UiQuads.Quad(
            Rlgl.GetTextureIdDefault(),
            color,
            ToWindow(new Vector2(x, top), m, view), t,
            ToWindow(new Vector2(x, top - height), m, view), t,
            ToWindow(new Vector2(x + w, top - height), m, view), t,
            ToWindow(new Vector2(x + w, top), m, view), t);
    }
}
