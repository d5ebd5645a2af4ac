/*
 * Draws the game's icons, chest pictures and UI sprites in code and writes them as PNG files below
 * a sprites folder. WriteAll holds the table that ties each file name to a draw method; it calls
 * them in order, encodes the returned canvas and then writes the border files for the two
 * stretchable sprites. A draw method starts a fresh canvas, builds shapes as distance functions
 * and fills them from back to front, so a later fill covers an earlier one and the order of the
 * calls is part of the picture. The translucent shadow, glint and sheen colours are shared by the
 * whole class. The coin is drawn through a Pen so that the jackpot can reuse it at a smaller
 * scale.
 */
using static Glimmerfold.ContentGen.Imaging.Shapes;

namespace Glimmerfold.ContentGen.Imaging;

// All icons are drawn on a 128-unit grid (one unit = one output pixel) and keep ~8 px clear of
// the border so the rim and drop shadow never get clipped.
internal static partial class IconSet
{
    /// <summary>
    /// These three are translucent, so they tint whatever was filled before them. The shadow
    /// therefore goes down before its shape, while the glint (small, bright spots) and the sheen
    /// (broad, faint areas) go on after the faces they lie on.
    /// </summary>
    private static readonly Rgba ShadowColour = Rgba.Hex("#1B1F3B").WithAlpha(0.22);
    private static readonly Rgba Glint = Rgba.White.WithAlpha(0.75);
    private static readonly Rgba Sheen = Rgba.White.WithAlpha(0.3);

    /// <summary>
    /// This is an iterator, so calling it writes nothing by itself: each file is drawn and saved as
    /// the caller steps to it, and its path is handed back once the file exists. A caller that
    /// stops early leaves the remaining files unwritten. A new image needs a draw method and a row
    /// in the table.
    /// </summary>
    public static IEnumerable<string> WriteAll(string spritesDir)
    {
        (string Dir, string Name, Func<Canvas> Draw)[] images =
        [
            ("icons", "wipIcon.png", WorkInProgress),
            ("icons", "coins.png", Coin),
            ("icons", "gems.png", Gem),
            ("icons", "hammers.png", Hammer),
            ("icons", "zrb.png", ZrbToken),
            ("icons", "default.png", Default),
            ("icons", "warning.png", Warning),
            ("icons", "noNet.png", NoNetwork),
            ("icons", "gift.png", Gift),
            ("icons", "star.png", Star),
            ("icons", "check.png", Check),
            ("icons", "spin.png", SpinWheel),
            ("icons", "off.png", Off),
            ("icons", "orb.png", Orb),
            ("icons", "block.png", Block),
            ("icons", "capsule.png", Capsule),
            ("icons", "topHat.png", TopHat),
            ("icons", "crown.png", Crown),
            ("icons", "pompom.png", Pompom),
            ("icons", "jetPack.png", JetPack),
            ("icons", "scoreBoost.png", ScoreBoost),
            ("icons", "pause.png", PauseGlyph),
            ("icons", "endless.png", EndlessGlyph),
            ("icons", "jackpot.png", Jackpot),
            ("icons", "shield.png", Shield),
            ("icons", "heart.png", Heart),
            ("icons", "heartEmpty.png", HeartEmpty),
            ("icons", "thornling.png", Thornling),
            ("icons", "lock.png", Padlock),
            ("icons", "flame.png", Flame),
            ("icons", "magnet.png", Magnet),
            ("chests", "closed.png", ChestClosed),
            ("chests", "opening.png", ChestOpening),
            ("chests", "open.png", ChestOpen),
            ("ui", "white.png", White),
            ("ui", "panel.png", Panel),
            ("ui", "button.png", ButtonFace),
            ("ui", "circle.png", Disc),
            ("ui", "ring.png", Ring),
            ("ui", "spinner.png", Spinner),
            ("ui", "checker.png", Checker),
            ("ui", "logo.png", Logo),
            ("ui", "appIcon.png", AppIcon),
            ("ui", "wheel.png", WheelFace),
        ];
        foreach (var (dir, name, draw) in images)
        {
            string folder = Path.Combine(spritesDir, dir);
            // CreateDirectory does nothing when the folder is already there, so it can run for
            // each image without a check, and a new folder name in the table needs no other
            // set-up.
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, name);
            // The canvas is drawn only at this point, through the delegate in the table, so a draw
            // method that throws stops the run with the earlier files already saved. An existing
            // file of the same name is overwritten.
            File.WriteAllBytes(path, draw().ToPng());
            yield return path;
        }

        // Borders for sliced drawing: the rounded corners (and the button's lip) stay whole at any size.
        (string Name, int Left, int Bottom, int Right, int Top)[] borders =
        [
            ("panel", PanelRadius + 6, PanelRadius + 6, PanelRadius + 6, PanelRadius + 6),
            ("button", PanelRadius + 6, PanelRadius + 6 + ButtonLip, PanelRadius + 6, PanelRadius + 6),
        ];
        // With a radius of 30 and a lip of 8, the panel gets 36 on all four sides and the button
        // gets 36 with 44 at the bottom. On a 96-pixel sprite that leaves a stretchable middle of
        // 24 by 24 for the panel and 24 by 16 for the button.
        foreach (var (name, left, bottom, right, top) in borders)
        {
            // The ui folder is not created here; it exists because the image loop above has
            // already written the ui sprites, so the two loops must keep this order.
            string path = Path.Combine(spritesDir, "ui", name + ".sprite.json");
            // Doubled braces come out as single ones in an interpolated string, so the panel's
            // file reads { "border": { "left": 36, "bottom": 36, "right": 36, "top": 36 } } and
            // ends with a newline.
            File.WriteAllText(path, $"{{ \"border\": {{ \"left\": {left}, \"bottom\": {bottom}, \"right\": {right}, \"top\": {top} }} }}\n");
            yield return path;
        }
    }

    /// <summary>
    /// Panel and ButtonFace draw at this size, and the borders in WriteAll are worked out from the
    /// radius and lip below. Opposite borders must add up to less than this size or no middle is
    /// left to stretch; the tightest pair now is the button's 36 + 44 = 80 out of 96.
    /// </summary>
    private const int PanelSize = 96;
    private const int PanelRadius = 30;
    /// <summary>
    /// The lip is used twice: ButtonFace takes it off the height of the face, and WriteAll adds it
    /// to the button's bottom border. Both read this constant, so the picture and its border stay
    /// in step.
    /// </summary>
    private const int ButtonLip = 8;

    /// <summary>
    /// The y axis points down, so the copy lies 4 pixels below the shape. Call it before filling
    /// the shape, and pass the outline at its widest, rim included; otherwise the rim hides most of
    /// the shadow.
    /// </summary>
    private static void Shadow(Canvas c, Sdf silhouette) => c.Fill(silhouette.Translate(0, 4), ShadowColour);

    private static Canvas WorkInProgress()
    {
        var c = new Canvas(128, 128);
        // A square turned 45 degrees about its own centre becomes the diamond of the sign. The
        // yellow square below is 5 units smaller on each side and turned the same way, so an even
        // dark border shows round it.
        var sign = Box(64, 64, 42, 42, 10).Rotate(64, 64, 45);
        Shadow(c, sign);
        c.Fill(sign, Rgba.Hex("#2B2B33"));
        c.Fill(Box(64, 64, 37, 37, 6).Rotate(64, 64, 45), Paints.Linear(0, 20, Rgba.Hex("#FFD65C"), 0, 110, Rgba.Hex("#FFB81F")));

        // The notch spans y 21 to 39 while the circle starts at y 29, so it cuts through the top
        // and leaves the jaw open upwards.
        var jaw = Circle(64, 42, 13).Subtract(Box(64, 30, 5, 9));
        var handle = Box(64, 66, 5, 22, 4);
        var tail = Circle(64, 90, 7.5);
        // The hole is cut after the union because it starts at y 87 and the handle runs down to y
        // 88; cut from the tail alone, it would be partly filled again by the handle. The turn
        // comes last so that the parts move as one.
        var wrench = Union(jaw, handle, tail).Subtract(Circle(64, 90, 3)).Rotate(64, 64, 45);
        c.Fill(wrench, Rgba.Hex("#2B2B33"));
        return c;
    }

    /// <summary>
    /// The emblem is centred on y 61, not 64, because that is the centre of the coin's face in
    /// DrawCoin. It has the colour of the engraved ring and no shadow, so it looks pressed into the
    /// metal.
    /// </summary>
    private static Canvas Coin() => CoinBase(
        rim: "#C7800F", top: "#FFE27A", bottom: "#FFB627", engrave: "#E0951A",
        emblem: Polygon(SparklePoints(64, 61, 17, 22)), emblemColour: Rgba.Hex("#E0951A"));

    /// <summary>
    /// The strokes are centred on (64, 61), the middle of the face. Jackpot spells out the same
    /// strokes and colours for its own token, so a change to the mark has to be made in both
    /// places.
    /// </summary>
    private static Canvas ZrbToken()
    {
        // The mark is three strokes plus a bar through the diagonal, so it reads as a currency
        // sign rather than the letter.
        var z = Union(
            Segment(47, 44, 81, 44, 5),
            Segment(81, 44, 47, 78, 5),
            Segment(47, 78, 81, 78, 5),
            Segment(54, 61, 74, 61, 3.5));
        return CoinBase(
            rim: "#127A70", top: "#6BEBD9", bottom: "#22B3A4", engrave: "#1A9488",
            emblem: z, emblemColour: Rgba.Hex("#F2FFFD"), emblemShadow: Rgba.Hex("#127A70").WithAlpha(0.6));
    }

    private static Canvas CoinBase(string rim, string top, string bottom, string engrave, Sdf emblem, Rgba emblemColour, Rgba? emblemShadow = null)
    {
        var c = new Canvas(128, 128);
        // Scale 1 with origin (0, 0) makes the Pen's mapping an identity, so the coin's units are
        // the canvas's pixels.
        DrawCoin(new Pen(c, 1, 0, 0), rim, top, bottom, engrave, emblem, emblemColour, emblemShadow);
        return c;
    }

    /// <summary>
    /// Coordinates are on the 128-unit grid whatever the output size, since the Pen maps them to
    /// the canvas. The jackpot's pen has scale 0.46 and x origin 34.5, which puts the coin's centre
    /// at 64 * 0.46 + 34.5 = 63.94, the middle of that icon.
    /// </summary>
    private static void DrawCoin(Pen c, string rim, string top, string bottom, string engrave, Sdf emblem, Rgba emblemColour, Rgba? emblemShadow = null)
    {
        var edge = Circle(64, 64, 54);
        // The face sits a little high inside the rim, which shows the coin's thickness below.
        var face = Circle(64, 61, 49);
        // Shadow takes a Canvas, not a Pen, so the shadow is filled by hand here. Going through
        // the Pen also scales its drop: 4 units become 1.84 pixels on the jackpot.
        c.Fill(edge.Translate(0, 4), ShadowColour);
        c.Fill(edge, Rgba.Hex(rim));
        c.Fill(face, Paints.Linear(0, 12, Rgba.Hex(top), 0, 110, Rgba.Hex(bottom)));
        c.Fill(Circle(64, 61, 40).Annular(2.2), Rgba.Hex(engrave).WithAlpha(0.8));
        // The body runs only when a shadow colour was passed, and s is then the plain, non-null
        // colour. It has to come before the emblem, which covers all but the lower edge of the
        // shifted copy.
        if (emblemShadow is { } s)
        {
            c.Fill(emblem.Translate(0, 2.5), s);
        }
        c.Fill(emblem, emblemColour);
        // Taking away a circle of the same radius moved 6 right and 6 down leaves a crescent along
        // the upper left, about 8.5 units at its thickest (6 times the square root of 2).
        c.Fill(face.Subtract(Circle(70, 67, 49)), Sheen);
        // The ellipse is built at the origin, turned there and only then moved. Turning it about
        // the origin after the move would swing it away from its place.
        c.Fill(Ellipse(0, 0, 8, 4).Rotate(0, 0, -40).Translate(40, 34), Glint);
    }

    private static Canvas Gem()
    {
        var c = new Canvas(128, 128);
        (double, double) l = (16, 46), a = (40, 20), b = (88, 20), r = (112, 46);
        (double, double) m1 = (50, 46), m2 = (78, 46), culet = (64, 112);
        var outline = Polygon(l, a, b, r, culet);
        Shadow(c, outline.Offset(4));
        // Facets are drawn over a dark silhouette; their anti-aliased shared edges let a hint of
        // it through, which reads as the facet lines.
        c.Fill(outline.Offset(4), Rgba.Hex("#7E165C"));
        // The six facets tile the outline exactly because they are built from the same named
        // points, so moving a point keeps neighbours joined. The shades run from light on the
        // upper left to dark on the lower right, which gives the light its direction.
        c.Fill(Polygon(l, a, m1), Rgba.Hex("#FF8AD8"));
        c.Fill(Polygon(a, b, m2, m1), Rgba.Hex("#FFB8EC"));
        c.Fill(Polygon(b, r, m2), Rgba.Hex("#F25CC0"));
        c.Fill(Polygon(l, m1, culet), Rgba.Hex("#E23FA8"));
        c.Fill(Polygon(m1, m2, culet), Rgba.Hex("#C7288F"));
        c.Fill(Polygon(m2, r, culet), Rgba.Hex("#A01E74"));
        c.Fill(Polygon(SparklePoints(54, 30, 7, 9)), Glint);
        return c;
    }

    private static Canvas Hammer()
    {
        var c = new Canvas(128, 128);
        // Drawn upright, then tipped 45 degrees so the head sits top-right.
        const double TiltDegrees = 45;
        // One turn about the canvas centre is applied to each part, so parts laid out upright
        // still fit together after tilting. Only shapes are turned: the handle's gradient below
        // runs across the canvas from x 40 to 90, not across the tilted handle.
        Sdf Tilt(Sdf s) => s.Rotate(64, 64, TiltDegrees);
        var head = Tilt(Box(62, 36, 30, 12, 3));
        var face = Tilt(Box(93, 36, 6, 16, 3));
        var handle = Tilt(Box(64, 80, 7, 34, 6));
        var grip = Tilt(Box(64, 100, 8, 13, 5));
        var collar = Tilt(Box(64, 53, 9, 4, 2));
        var whole = Union(head, face, handle, grip, collar);

        Shadow(c, whole.Offset(3));
        c.Fill(whole.Offset(3), Rgba.Hex("#3F4650"));
        c.Fill(handle, Paints.Linear(40, 0, Rgba.Hex("#D99A5B"), 90, 0, Rgba.Hex("#B87838")));
        c.Fill(grip, Rgba.Hex("#8E5A2B"));
        c.Fill(collar, Rgba.Hex("#6B7784"));
        c.Fill(head, Rgba.Hex("#AEBBC6"));
        c.Fill(face, Rgba.Hex("#8D9BA8"));
        c.Fill(Tilt(Box(60, 29, 26, 2.5, 2)), Sheen);
        return c;
    }

    private static Canvas Default()
    {
        var c = new Canvas(128, 128);
        var outer = Box(64, 64, 50, 50, 18);
        Shadow(c, outer);
        c.Fill(outer, Rgba.Hex("#8B95A1"));
        c.Fill(Box(64, 64, 46, 46, 14), Paints.Linear(0, 18, Rgba.Hex("#D6DCE2"), 0, 110, Rgba.Hex("#B2BBC4")));
        c.Fill(Box(64, 31, 32, 3, 3), Sheen);
        return c;
    }

    private static Canvas Warning()
    {
        var c = new Canvas(128, 128);
        // Growing the triangle by 8 rounds its corners, and the rim adds 4 more. The left corner
        // then reaches x 20 - 12 = 8, which uses up the whole margin, so a wider triangle needs a
        // smaller offset.
        var triangle = Polygon((64, 24), (108, 100), (20, 100)).Offset(8);
        Shadow(c, triangle.Offset(4));
        c.Fill(triangle.Offset(4), Rgba.Hex("#C77700"));
        c.Fill(triangle, Paints.Linear(0, 20, Rgba.Hex("#FFC84A"), 0, 108, Rgba.Hex("#FFA31A")));
        var mark = Rgba.Hex("#3A2A10");
        c.Fill(Segment(64, 50, 64, 74, 6), mark);
        c.Fill(Circle(64, 90, 6.5), mark);
        return c;
    }

    private static Canvas NoNetwork()
    {
        var c = new Canvas(128, 128);
        const double Cx = 64, Cy = 92;
        // The dot and the three arcs share one centre, with radii stepping by 19. The last two
        // arguments are the middle angle, measured from straight up, and the half-sweep, so each
        // arc covers 45 degrees to either side.
        var wifi = Union(Circle(Cx, Cy, 8), Arc(Cx, Cy, 27, 6, 0, 45), Arc(Cx, Cy, 46, 6, 0, 45), Arc(Cx, Cy, 65, 6, 0, 45));
        var slash = Segment(30, 30, 98, 98, 6.5);
        // Cut a clear gap round the slash so the two never blur into one blob at small sizes.
        var cut = wifi.Subtract(Segment(30, 30, 98, 98, 11));
        // The shadow is cast from the cut shape, not from the full fan, so the gap stays open in
        // the shadow too. The gap is 11 - 6.5 = 4.5 units wide on each side of the slash.
        Shadow(c, Union(cut, slash));
        c.Fill(cut, Rgba.Hex("#98A2AD"));
        c.Fill(slash, Rgba.Hex("#E5484D"));
        return c;
    }

    private static Canvas Gift()
    {
        var c = new Canvas(128, 128);
        var body = Box(64, 87, 40, 27, 6);
        var lid = Box(64, 53, 46, 10, 5);
        var box = Union(body, lid);
        var leftLoop = Ellipse(0, 0, 17, 10).Rotate(0, 0, -28).Translate(47, 31);
        var rightLoop = Ellipse(0, 0, 17, 10).Rotate(0, 0, 28).Translate(81, 31);
        var loops = Union(leftLoop, rightLoop);
        var knot = Box(64, 36, 8, 7, 3);

        Shadow(c, Union(box, loops).Offset(3));
        c.Fill(box.Offset(3), Rgba.Hex("#A8262E"));
        c.Fill(body, Rgba.Hex("#E5484D"));
        // This strip is the lid's shadow on the box. It covers y 61 to 69, and the lid, which ends
        // at y 63, is filled next and hides the top of it, leaving a 6-unit band.
        c.Fill(body.Intersect(Box(64, 65, 40, 4)), Rgba.Hex("#000000").WithAlpha(0.15));
        c.Fill(lid, Rgba.Hex("#F2625F"));
        var ribbon = Rgba.Hex("#FFD54A");
        c.Fill(Box(64, 87, 8, 27), ribbon);
        c.Fill(Box(64, 53, 8, 10), ribbon);

        // The bow's rim is filled after the lid and its ribbon, so it also outlines the bow where
        // the two overlap. Filled together with the box's rim it would vanish under the lid.
        c.Fill(Union(loops, knot).Offset(3), Rgba.Hex("#C98A12"));
        c.Fill(loops, ribbon);
        c.Fill(Ellipse(0, 0, 8, 3.5).Rotate(0, 0, -28).Translate(49, 32), Rgba.Hex("#E0A82E"));
        c.Fill(Ellipse(0, 0, 8, 3.5).Rotate(0, 0, 28).Translate(79, 32), Rgba.Hex("#E0A82E"));
        c.Fill(knot, Rgba.Hex("#FFC933"));
        c.Fill(Box(44, 48, 14, 2, 2), Sheen);
        return c;
    }

    private static Canvas Star()
    {
        var c = new Canvas(128, 128);
        const double Cx = 64, Cy = 68;
        var points = StarPoints(Cx, Cy, 5, 47, 21);
        var star = Polygon(points).Offset(5);
        Shadow(c, star.Offset(4));
        c.Fill(star.Offset(4), Rgba.Hex("#D98300"));
        c.Fill(star, Paints.Linear(0, 16, Rgba.Hex("#FFE46B"), 0, 112, Rgba.Hex("#FFB800")));
        // Lighten every other wedge from the centre: one side of each arm catches the light.
        for (int i = 0; i < points.Length; i += 2)
        {
            var (ax, ay) = points[i];
            var (bx, by) = points[(i + 1) % points.Length];
            // The star was grown by 5 beyond these points, so a wedge ending at the points
            // themselves would stop short of its edge. Stretching by 1.5 takes an arm's tip from
            // 47 to 70.5 units out, and the intersection below trims it back to the star.
            var wedge = Polygon((Cx, Cy), (Cx + (ax - Cx) * 1.5, Cy + (ay - Cy) * 1.5), (Cx + (bx - Cx) * 1.5, Cy + (by - Cy) * 1.5));
            c.Fill(star.Intersect(wedge), Rgba.White.WithAlpha(0.22));
        }
        return c;
    }

    private static Canvas Check()
    {
        var c = new Canvas(128, 128);
        var disc = Circle(64, 64, 50);
        Shadow(c, disc);
        c.Fill(disc, Rgba.Hex("#2E9E5B"));
        c.Fill(Circle(64, 64, 46), Paints.Linear(0, 18, Rgba.Hex("#5FD68E"), 0, 110, Rgba.Hex("#34B36A")));
        // Both strokes meet at (57, 83), where their round ends merge into a smooth elbow. Move
        // that point in both or the tick breaks apart.
        var tick = Union(Segment(40, 66, 57, 83, 7), Segment(57, 83, 90, 46, 7));
        c.Fill(tick.Translate(0, 2), Rgba.Hex("#1E6E3F").WithAlpha(0.5));
        c.Fill(tick, Rgba.White);
        return c;
    }

    private static Canvas SpinWheel()
    {
        var c = new Canvas(128, 128);
        const double Cx = 64, Cy = 66;
        var rim = Circle(Cx, Cy, 50);
        Shadow(c, rim);
        c.Fill(rim, Rgba.Hex("#3A3F74"));
        string[] colours = ["#FF7A59", "#FFC84A", "#5FD68E", "#4FB3FF", "#B07CFF", "#FF6FA8"];
        for (int i = 0; i < colours.Length; i++)
        {
            // The fixed 60 degrees assumes six colours; another count would leave a gap or make
            // wedges overlap. Because y points down and the sine is added, the angles run
            // clockwise from 3 o'clock.
            double a0 = i * 60.0, a1 = (i + 1) * 60.0;
            (double X, double Y) P(double deg, double r) => (Cx + r * Math.Cos(deg * Math.PI / 180), Cy + r * Math.Sin(deg * Math.PI / 180));
            // The wedge's outer edge is made of straight chords, which come no nearer to the
            // centre than 70 * cos(15°), about 67.6. That is well outside the radius of 44, so the
            // circle alone shapes the curved edge.
            var wedge = Polygon((Cx, Cy), P(a0, 70), P((a0 + a1) / 2, 70), P(a1, 70));
            c.Fill(Circle(Cx, Cy, 44).Intersect(wedge), Rgba.Hex(colours[i]));
        }

        c.Fill(Circle(Cx, Cy, 10), Rgba.Hex("#F4F1E8"));
        c.Fill(Polygon((Cx - 9, 8), (Cx + 9, 8), (Cx, 26)).Offset(1.5), Rgba.Hex("#E5484D"));
        return c;
    }

    private static Canvas Off()
    {
        var c = new Canvas(128, 128);
        var disc = Circle(64, 64, 50);
        Shadow(c, disc);
        c.Fill(disc, Rgba.Hex("#7B8794"));
        c.Fill(Circle(64, 64, 46), Paints.Linear(0, 18, Rgba.Hex("#C3CCD5"), 0, 110, Rgba.Hex("#9AA5B1")));
        var cross = Union(Segment(44, 44, 84, 84, 7), Segment(84, 44, 44, 84, 7));
        c.Fill(cross, Rgba.Hex("#4A5561"));
        return c;
    }

    // Glyphs drawn on a button's face: white like the button's label, with the icons' soft shadow under them.
    private static Canvas PauseGlyph()
    {
        var c = new Canvas(128, 128);
        var bars = Union(Box(45, 64, 12, 38, 6), Box(83, 64, 12, 38, 6));
        Shadow(c, bars);
        c.Fill(bars, Rgba.White);
        return c;
    }

    // The loop of infinity: two rings that cross in the middle.
    private static Canvas EndlessGlyph()
    {
        var c = new Canvas(128, 128);
        // The rings' centre lines pass x 62 and x 66, and each band is 7 wide to either side, so
        // the bands overlap from 59 to 69 and fuse into one shape with one shadow.
        var loop = Union(Circle(40, 64, 22).Annular(7), Circle(88, 64, 22).Annular(7));
        Shadow(c, loop);
        c.Fill(loop, Rgba.White);
        return c;
    }

    // The avatars and their pieces below take the colours of their models in the run (PlayerAssetDB, ModelSlotDB),
    // so a card shows the thing the player will wear.

    // The avatars have the models' two eyes, which tells a body apart from a coin or a gem of the same colour.
    private static void Eyes(Canvas c, double cx, double cy, double gap, double rx, double ry)
    {
        // The gap is counted from the middle to each eye, so the eyes stand twice that far apart.
        // The white spot is sized from the radii and sits up and to the left in both eyes: radii 5
        // and 7.5 give a spot of radius 2.1, moved 1.5 left and 3 up.
        foreach (var x in new[] { cx - gap, cx + gap })
        {
            c.Fill(Ellipse(x, cy, rx, ry), EyeColour);
            c.Fill(Circle(x - (rx * 0.3), cy - (ry * 0.4), rx * 0.42), Rgba.White);
        }
    }

    private static readonly Rgba EyeColour = Rgba.Hex("#2B2452");

    private static Canvas Orb()
    {
        var c = new Canvas(128, 128);
        const double Cx = 64, Cy = 66, R = 42;
        var ball = Circle(Cx, Cy, R);
        // A soft halo that fades out before the border: the orb glows rather than sits.
        c.Fill(Circle(Cx, Cy, R + 16), (x, y) =>
        {
            // t is 0 at 38 units from the centre and 1 at 58, where the filled circle ends, so the
            // glow has no visible edge. Squaring the remainder makes it fall off quickly: 0.35
            // opacity at the ball's edge (42 units), about 0.14 at 48.
            double t = Math.Clamp((Len(x - Cx, y - Cy) - R + 4) / 20, 0, 1);
            return Rgba.Hex("#FFD23F").WithAlpha(0.55 * (1 - t) * (1 - t));
        });
        Shadow(c, ball);
        c.Fill(ball.Offset(3), Rgba.Hex("#D98300"));
        // The light's centre is up and to the left of the ball's. The farthest point of the ball
        // is about 63 units from it and the gradient is 67 long, so the shading never runs out
        // into a flat patch.
        c.Fill(ball, Paints.Radial(Cx - 14, Cy - 16, R * 1.6, Rgba.Hex("#FFF0A0"), Rgba.Hex("#FFA812")));
        c.Fill(ball.Subtract(Circle(Cx + 6, Cy + 6, R)), Sheen);
        Eyes(c, Cx, Cy + 2, 13, 5, 7.5);
        c.Fill(Ellipse(0, 0, 9, 4.5).Rotate(0, 0, -40).Translate(Cx - 22, Cy - 22), Glint);
        c.Fill(Polygon(SparklePoints(104, 24, 9, 11)), Rgba.Hex("#FFF3B0"));
        c.Fill(Polygon(SparklePoints(22, 100, 6, 7)), Rgba.Hex("#FFF3B0"));
        return c;
    }

    private static Canvas Block()
    {
        var c = new Canvas(128, 128);
        // Seen from a little above and to the left: the front face square, the top and right side as slants.
        const double Left = 18, Right = 90, Top = 38, Bottom = 110, Depth = 20;
        var front = Polygon((Left, Top), (Right, Top), (Right, Bottom), (Left, Bottom));
        // The top and the side reuse the front's corners and slide them by the depth, 20 right and
        // 20 up, so the three faces meet without gaps whatever the constants are.
        var top = Polygon((Left, Top), (Left + Depth, Top - Depth), (Right + Depth, Top - Depth), (Right, Top));
        var side = Polygon((Right, Top), (Right + Depth, Top - Depth), (Right + Depth, Bottom - Depth), (Right, Bottom));
        var whole = Union(front, top, side);
        Shadow(c, whole.Offset(4));
        c.Fill(whole.Offset(4), Rgba.Hex("#2A55A8"));
        c.Fill(front, Paints.Linear(0, Top, Rgba.Hex("#6FA8FF"), 0, Bottom, Rgba.Hex("#4F86E8")));
        c.Fill(top, Rgba.Hex("#A9CCFF"));
        c.Fill(side, Paints.Linear(0, Top - Depth, Rgba.Hex("#3F74D6"), 0, Bottom, Rgba.Hex("#3062C0")));
        c.Fill(Box((Left + Right) / 2, Top + 7, 26, 2.5, 2.5), Sheen);
        Eyes(c, (Left + Right) / 2, 74, 14, 5.5, 8);
        return c;
    }

    private static Canvas Capsule()
    {
        var c = new Canvas(128, 128);
        // A line with a radius of 28 gives the rounded pill: it spans x 36 to 92, the same range
        // as the gradient below, and y 14 to 114. Change the radius and the gradient's ends
        // together.
        var pill = Segment(64, 42, 64, 86, 28);
        Shadow(c, pill);
        c.Fill(pill.Offset(3), Rgba.Hex("#2E8A45"));
        c.Fill(pill, Paints.Linear(36, 0, Rgba.Hex("#8FE6A0"), 92, 0, Rgba.Hex("#4DB866")));
        c.Fill(Segment(47, 40, 47, 68, 4), Sheen);
        Eyes(c, 64, 56, 12, 5, 7.5);
        c.Fill(Ellipse(0, 0, 6, 3).Rotate(0, 0, -50).Translate(50, 28), Glint);
        return c;
    }

    private static Canvas TopHat()
    {
        var c = new Canvas(128, 128);
        // The model's hat is near black; a lighter rim line and a red band keep it readable on a dark card.
        var brim = Ellipse(64, 92, 50, 13);
        // The crown's foot follows the brim's curve, so the brim reads as a ring round it rather than a plate under it.
        var crown = Polygon((38, 26), (90, 26), (86, 100), (42, 100)).Intersect(Union(Box(64, 60, 50, 32), Ellipse(64, 92, 22, 6)));
        var hat = Union(brim, crown, Ellipse(64, 26, 26, 7));
        Shadow(c, hat.Offset(3));
        c.Fill(hat.Offset(3), Rgba.Hex("#6C6596"));
        c.Fill(brim, Paints.Linear(0, 79, Rgba.Hex("#524B74"), 0, 105, Rgba.Hex("#1E1A2E")));
        c.Fill(crown, Paints.Linear(38, 0, Rgba.Hex("#4E4770"), 90, 0, Rgba.Hex("#2A2540")));
        c.Fill(Ellipse(64, 26, 26, 7), Rgba.Hex("#5C5582"));
        // Clipping the band to the crown gives it the hat's slanted sides and the curved foot, so
        // it needs no outline of its own.
        c.Fill(crown.Intersect(Box(64, 90, 30, 12)), Rgba.Hex("#E5484D"));
        c.Fill(Box(64, 86, 6, 6, 2), Rgba.Hex("#FFD54A"));
        c.Fill(Box(64, 86, 2.5, 2.5, 1), Rgba.Hex("#E5484D"));
        c.Fill(Segment(47, 36, 48, 68, 3.5), Sheen);
        return c;
    }

    private static Canvas Crown()
    {
        var c = new Canvas(128, 128);
        (double X, double Y)[] tips = [(22, 40), (64, 28), (106, 40)];
        // The tips alternate with the valleys at y 66, and the balls and glints are placed from
        // the same array, so moving a tip moves its ball and highlight as well.
        var body = Polygon((30, 96), tips[0], (46, 66), tips[1], (82, 66), tips[2], (98, 96)).Offset(3);
        var balls = Union(tips.Select(t => Circle(t.X, t.Y, 7)).ToArray());
        var band = Box(64, 92, 36, 9, 4);
        var whole = Union(body, balls, band);
        Shadow(c, whole.Offset(3));
        c.Fill(whole.Offset(3), Rgba.Hex("#C77700"));
        c.Fill(Union(body, balls), Paints.Linear(0, 24, Rgba.Hex("#FFE46B"), 0, 100, Rgba.Hex("#FFB800")));
        c.Fill(band, Paints.Linear(0, 82, Rgba.Hex("#FFC933"), 0, 102, Rgba.Hex("#E59A00")));
        c.Fill(Polygon((64, 34), (82, 66), (64, 80), (46, 66)).Intersect(body), Rgba.White.WithAlpha(0.22));
        c.Fill(Circle(64, 92, 6), Rgba.Hex("#E5484D"));
        c.Fill(Circle(42, 92, 4.5), Rgba.Hex("#4FB3FF"));
        c.Fill(Circle(86, 92, 4.5), Rgba.Hex("#4FB3FF"));
        foreach (var (x, y) in tips)
        {
            c.Fill(Circle(x - 2, y - 2.5, 2.5), Glint);
        }

        return c;
    }

    private static Canvas Pompom()
    {
        var c = new Canvas(128, 128);
        const double Cx = 64, Cy = 66;
        // Tufts of two sizes round the edge make the outline fluffy rather than a flower's; the shading stays one ball's.
        const int Tufts = 30;
        // The five lengths repeat round the ball, and 30 tufts make six whole rounds, so there is
        // no seam where the ring closes. Tufts stand about 9 units apart with a diameter of 12, so
        // neighbours overlap.
        double[] reach = [44, 41, 43, 40.5, 42.5];
        var ball = Union(Enumerable.Range(0, Tufts)
            .Select(i => (Angle: i * 2 * Math.PI / Tufts, Reach: reach[i % reach.Length]))
            .Select(t => Circle(Cx + (t.Reach * Math.Cos(t.Angle)), Cy + (t.Reach * Math.Sin(t.Angle)), 6))
            .Append(Circle(Cx, Cy, 42))
            .ToArray());
        Shadow(c, ball);
        c.Fill(ball.Offset(2), Rgba.Hex("#B8323E"));
        c.Fill(ball, Paints.Radial(Cx - 16, Cy - 18, 80, Rgba.Hex("#FFB3AE"), Rgba.Hex("#E5575A")));

        // Short fibres pointing out from the middle, spread evenly (golden-angle steps): lit above, shaded below.
        const int Fibres = 70;
        double golden = Math.PI * (3 - Math.Sqrt(5));
        for (int i = 1; i <= Fibres; i++)
        {
            // The square root keeps the fibres evenly dense, because area grows with the square of
            // the radius; a plain fraction would crowd the middle. The first lies about 4.5 units
            // out and the last at 38. The cast avoids an integer division, which would give 0 for
            // all but the last.
            double r = 38 * Math.Sqrt(i / (double)Fibres), a = i * golden;
            double dx = Math.Cos(a), dy = Math.Sin(a);
            double x = Cx + (r * dx), y = Cy + (r * dy);
            var fibre = Segment(x, y, x + (4 * dx), y + (4 * dy), 1.1);
            c.Fill(fibre, y < Cy ? Rgba.White.WithAlpha(0.35) : Rgba.Hex("#A02535").WithAlpha(0.22));
        }

        c.Fill(Ellipse(0, 0, 10, 5).Rotate(0, 0, -40).Translate(Cx - 20, Cy - 24), Glint);
        return c;
    }

    private static Canvas JetPack()
    {
        var c = new Canvas(128, 128);
        const double LeftX = 42, RightX = 86, TankTop = 32, TankBottom = 66, TankR = 18;
        Sdf Tank(double x) => Segment(x, TankTop, x, TankBottom, TankR);
        var tanks = Union(Tank(LeftX), Tank(RightX));
        var strap = Box(64, 58, 46, 5, 2);
        Sdf Nozzle(double x) => Polygon((x - 8, 84), (x + 8, 84), (x + 11, 96), (x - 11, 96)).Offset(1.5);
        var nozzles = Union(Nozzle(LeftX), Nozzle(RightX));
        var pack = Union(tanks, strap, nozzles);

        // Inside this method the local function hides the icon method of the same name. The scale
        // shrinks the flame about its foot at y 102, so the half-size core shares the outer
        // flame's base until it is raised by 3. The flames are filled before the pack, so the
        // nozzles cover their tops.
        Sdf Flame(double x, double scale) => Union(Circle(x, 102, 9 * scale), Polygon((x - 9 * scale, 102), (x + 9 * scale, 102), (x, 102 + 20 * scale)).Offset(1));
        c.Fill(Union(Flame(LeftX, 1), Flame(RightX, 1)), Paints.Linear(0, 94, Rgba.Hex("#FFD54A"), 0, 124, Rgba.Hex("#FF6A3D")));
        c.Fill(Union(Flame(LeftX, 0.5), Flame(RightX, 0.5)).Translate(0, -3), Rgba.Hex("#FFF6C8"));

        Shadow(c, pack.Offset(3));
        c.Fill(pack.Offset(3), Rgba.Hex("#4A5568"));
        c.Fill(nozzles, Rgba.Hex("#5A6474"));
        c.Fill(tanks, (x, y) =>
        {
            // Each tank is lit from the left of its own axis, so both read as round.
            double across = (x - (x < 64 ? LeftX : RightX) + TankR) / (2 * TankR);
            // The blend runs from 0 at a tank's left side to 1 at its right. The left tank covers
            // x 24 to 60 and the right one 68 to 104, so the test against 64 splits them in the
            // gap.
            return Rgba.Lerp(Rgba.Hex("#D5DCE8"), Rgba.Hex("#8993A8"), across);
        });
        c.Fill(tanks.Intersect(Box(64, TankTop - 8, 44, 12)), Rgba.Hex("#E5484D"));
        c.Fill(tanks.Intersect(Box(64, TankTop + 4, 44, 1.5)), Rgba.Hex("#A8262E"));
        c.Fill(strap, Rgba.Hex("#4A5568"));
        c.Fill(Box(64, 58, 7, 7, 2), Rgba.Hex("#FFD54A"));
        c.Fill(Box(64, 58, 3, 3, 1), Rgba.Hex("#4A5568"));
        foreach (var x in new[] { LeftX, RightX })
        {
            c.Fill(Segment(x - 9, TankTop + 12, x - 9, TankBottom + 4, 2.5), Sheen);
        }

        return c;
    }

    private static Canvas ScoreBoost()
    {
        var c = new Canvas(128, 128);
        const double Cx = 64, Cy = 64;
        var badge = Polygon(StarPoints(Cx, Cy, 12, 52, 44)).Offset(2);
        Shadow(c, badge.Offset(2));
        c.Fill(badge.Offset(2), Rgba.Hex("#B0303E"));
        c.Fill(badge, Paints.Linear(0, 14, Rgba.Hex("#FF9A4A"), 0, 114, Rgba.Hex("#E5484D")));
        c.Fill(Circle(Cx, Cy, 38).Annular(1.8), Rgba.White.WithAlpha(0.45));

        // "x2", built from strokes like the token's mark; the x is smaller, so it reads as "times".
        var times = Union(Segment(36, 58, 52, 78, 4.5), Segment(52, 58, 36, 78, 4.5));
        const double TwoX = 76, TwoY = 54, TwoR = 12;
        // This is where the arc of the 2 ends: its middle angle of 17.5 plus its half-sweep of
        // 107.5, clockwise from straight up. The diagonal starts at that point, about (85.8,
        // 60.9), so all three numbers must change together or the stroke comes loose.
        double endA = 125 * Math.PI / 180;
        var two = Union(
            Arc(TwoX, TwoY, TwoR, 5, 17.5, 107.5),
            Segment(TwoX + (TwoR * Math.Sin(endA)), TwoY - (TwoR * Math.Cos(endA)), TwoX - 12, 78, 5),
            Segment(TwoX - 12, 78, TwoX + 13, 78, 5));
        var mark = Union(times, two);
        c.Fill(mark.Translate(0, 3), Rgba.Hex("#8E1F2E").WithAlpha(0.6));
        c.Fill(mark, Rgba.White);
        c.Fill(Polygon(SparklePoints(96, 30, 8, 10)), Glint);
        return c;
    }

    private static Canvas White()
    {
        var c = new Canvas(8, 8);
        c.Fill(Box(4, 4, 4, 4), Rgba.White);
        return c;
    }

    private static Canvas Panel()
    {
        var c = new Canvas(PanelSize, PanelSize);
        // The panel fills its canvas to the edges, with no margin or shadow, and the borders in
        // WriteAll are counted from those edges.
        c.Fill(Box(PanelSize / 2.0, PanelSize / 2.0, PanelSize / 2.0, PanelSize / 2.0, PanelRadius), Rgba.White);
        return c;
    }

    // A raised key: the white face sits on a darker lip along its bottom edge, so a tinted button reads as
    // something to press.
    private static Canvas ButtonFace()
    {
        const double Half = PanelSize / 2.0;
        const double FaceHalfHeight = (PanelSize - ButtonLip) / 2.0;
        var c = new Canvas(PanelSize, PanelSize);
        // The lip covers y 8 to 96 and the face, filled over it, y 0 to 88, so only the lowest 8
        // rows of the lip, and what shows at the face's rounded lower corners, stay visible.
        c.Fill(Box(Half, Half + (ButtonLip / 2.0), Half, FaceHalfHeight, PanelRadius), Rgba.Hex("#9A9AB0"));
        c.Fill(Box(Half, FaceHalfHeight, Half, FaceHalfHeight, PanelRadius), Paints.Linear(0, 0, Rgba.White, 0, PanelSize, Rgba.Hex("#E6E6EE")));
        return c;
    }

    // The prize wheel's face: eight wedges, the first centred on +x (3 o'clock, where the pointer reads) and the
    // rest counter-clockwise, with light dividers on the slice borders, a gold rim and a hub.
    private static Canvas WheelFace()
    {
        const int Size = 512;
        const double Centre = Size / 2.0, Outer = 250, Rim = 12;
        var c = new Canvas(Size, Size);
        Rgba[] wedges = [Rgba.Hex("#5B3FA8"), Rgba.Hex("#3C8DDE"), Rgba.Hex("#47B36B"), Rgba.Hex("#E0A23A")];
        Paint byAngle = (x, y) =>
        {
            // Subtracting y from the centre turns the downward axis round, so the angles grow
            // counter-clockwise from 3 o'clock, in the range -180 to 180.
            double deg = Math.Atan2(Centre - y, x - Centre) * 180 / Math.PI;
            // Adding 22.5 centres slice 0 on 3 o'clock, and adding 360 keeps the remainder from
            // going negative. For example, -10 degrees gives 12.5 / 45, slice 0; 30 gives 52.5 /
            // 45, slice 1; -90 gives 292.5 / 45, slice 6.
            int slice = (int)Math.Floor((deg + 22.5 + 360) % 360 / 45);
            var shade = Math.Clamp(1 - (Len(x - Centre, y - Centre) / Outer * 0.18), 0, 1);
            // Four colours go round twice over eight slices, so neighbours always differ and
            // opposite slices match. The shade darkens the colour towards the rim, down to 0.82 of
            // its value.
            var w = wedges[slice % wedges.Length];
            return new Rgba(w.R * shade, w.G * shade, w.B * shade, 1);
        };
        c.Fill(Circle(Centre, Centre + 6, Outer), ShadowColour);
        c.Fill(Circle(Centre, Centre, Outer), byAngle);
        for (int k = 0; k < 8; k++)
        {
            // The dividers lie at 22.5, 67.5 and so on, exactly where the slice number changes
            // above. The slice width is written in both places, so a different number of slices
            // needs both changed.
            double a = (22.5 + (45 * k)) * Math.PI / 180;
            c.Fill(Segment(Centre, Centre, Centre + (Math.Cos(a) * Outer), Centre - (Math.Sin(a) * Outer), 3), Rgba.Hex("#FFF3C4").WithAlpha(0.85));
        }

        // The band is centred on the wheel's edge and reaches 6 units to either side, from 244 to
        // 256, just up to the canvas border. Filled after the dividers, it hides their outer ends.
        c.Fill(Circle(Centre, Centre, Outer).Annular(Rim / 2).Translate(0, 0), Paints.Linear(0, 0, Rgba.Hex("#FFE27A"), 0, Size, Rgba.Hex("#C7800F")));
        c.Fill(Circle(Centre, Centre, 46), Rgba.Hex("#2B2452"));
        c.Fill(Circle(Centre, Centre, 46).Annular(5), Rgba.Hex("#FFE27A"));
        c.Fill(Circle(Centre - 10, Centre - 12, 12), Sheen);
        return c;
    }

    private static double Len(double x, double y) => Math.Sqrt((x * x) + (y * y));

    private static Canvas Disc()
    {
        var c = new Canvas(128, 128);
        c.Fill(Circle(64, 64, 64), Rgba.White);
        return c;
    }

    // A white band round a hole, to be tinted: a radial fill of it is a countdown ring that empties.
    private static Canvas Ring()
    {
        var c = new Canvas(256, 256);
        // The band covers radii 102 to 126, which leaves 2 pixels to the border of the 256-pixel
        // canvas.
        c.Fill(Circle(128, 128, 114).Annular(12), Rgba.White);
        return c;
    }

    private static Canvas Spinner()
    {
        var c = new Canvas(128, 128);
        // White so it can be tinted; alpha fades toward the tail so rotation (clockwise) has a
        // clear leading edge just left of the gap at the top.
        const double Start = 30, Sweep = 300;
        // The arc takes a middle angle and a half-sweep, here 180 and 150, so it runs from 30 to
        // 330 degrees and leaves a 60-degree gap centred at the top.
        c.Fill(Arc(64, 64, 52, 8, Start + Sweep / 2, Sweep / 2), (x, y) =>
        {
            // Passing x first and the flipped y second measures the angle clockwise from straight
            // up, as the arc does. The left half comes out negative, and the next line moves it
            // into 0 to 360.
            double angle = Math.Atan2(x - 64, 64 - y) * 180 / Math.PI;
            angle = (angle + 360) % 360;
            double u = Math.Clamp((angle - Start) / Sweep, 0, 1);
            // The curve is a smooth step from 0.12 to 1, flat at both ends: halfway along the
            // opacity is 0.56, a quarter of the way about 0.26. The tail therefore stays faintly
            // visible.
            return Rgba.White.WithAlpha(0.12 + 0.88 * u * u * (3 - 2 * u));
        });
        return c;
    }

    private static Canvas Checker()
    {
        var c = new Canvas(64, 64);
        var light = Rgba.Hex("#EDEDED");
        var dark = Rgba.Hex("#BDBDBD");
        // Each square is 8 pixels wide and is light when its column and row add up to an even
        // number. Eight squares a side is an even count, so the pattern carries on unbroken when
        // the tile is repeated.
        c.Fill(Box(32, 32, 32, 32), (x, y) => (((int)(x / 8) + (int)(y / 8)) & 1) == 0 ? light : dark);
        return c;
    }

    private static Canvas Logo()
    {
        var c = new Canvas(256, 256);
        // The gradient reaches zero opacity at 70, the circle's own radius, so the glow fades out
        // without a visible rim. Keep the two radii equal.
        c.Fill(Circle(128, 128, 70), Paints.Radial(128, 128, 70, Rgba.White.WithAlpha(0.45), Rgba.White.WithAlpha(0)));
        FoldedSparkle(c, 128, 128, 112);
        FoldedSparkle(c, 208, 56, 28);
        FoldedSparkle(c, 54, 204, 18);
        return c;
    }

    // The desktop's icon for the game: the logo's folded sparkle on a rounded tile of the screens' background, so it
    // reads on light and dark panels alike.
    private static Canvas AppIcon()
    {
        var c = new Canvas(256, 256);
        var tile = Box(128, 128, 112, 112, 44);
        Shadow(c, tile);
        // The tile spans 16 to 240, and the gradient has the same ends, so the full colour range
        // shows on it.
        c.Fill(tile, Paints.Linear(0, 16, Rgba.Hex("#3D3878"), 0, 240, Rgba.Hex("#1E1A42")));
        c.Fill(Circle(128, 124, 80), Paints.Radial(128, 124, 80, Rgba.White.WithAlpha(0.25), Rgba.White.WithAlpha(0)));
        FoldedSparkle(c, 124, 130, 84);
        FoldedSparkle(c, 190, 66, 22);
        return c;
    }

    // A sparkle creased along both axes like folded paper: opposite quadrants share a shade, so
    // each arm has one lit and one shadowed half.
    private static void FoldedSparkle(Canvas c, double cx, double cy, double r)
    {
        // Both gradients span the sparkle's own height, so a small sparkle shows the same run of
        // colours as a large one.
        var light = Paints.Linear(0, cy - r, Rgba.Hex("#FFF3B0"), 0, cy + r, Rgba.Hex("#FFC2E2"));
        var dark = Paints.Linear(0, cy - r, Rgba.Hex("#FFB547"), 0, cy + r, Rgba.Hex("#F0609E"));
        // The product is negative in the upper right and lower left quarters, which take the light
        // paint; the other two, and points exactly on an axis, take the dark one. A point 10 right
        // and 10 above the centre gives 10 * -10 = -100, so it is light.
        c.Fill(Polygon(SparklePoints(cx, cy, r, r, 48)), (x, y) => (x - cx) * (y - cy) < 0 ? light(x, y) : dark(x, y));
    }
}
