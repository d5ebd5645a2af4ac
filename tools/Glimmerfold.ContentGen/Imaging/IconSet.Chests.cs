using static Glimmerfold.ContentGen.Imaging.Shapes;

namespace Glimmerfold.ContentGen.Imaging;

// The chest screen's chests in their three poses and the jackpot's icon (the open chest with the token rising out
// of it). The chests are drawn on a 256-unit grid, so the jackpot icon can reuse them at half size.
internal static partial class IconSet
{
    private enum ChestPose
    {
        Closed,
        Opening,
        Open,
    }

    private static readonly Rgba WoodEdge = Rgba.Hex("#5A3214");
    private static readonly Rgba GoldEdge = Rgba.Hex("#A86F0C");
    private static readonly Rgba Glow = Rgba.Hex("#FFF3B0");
    private static readonly Rgba RayGold = Rgba.Hex("#FFD54A");

    private static Canvas ChestClosed() => ChestCanvas(ChestPose.Closed);

    private static Canvas ChestOpening() => ChestCanvas(ChestPose.Opening);

    private static Canvas ChestOpen() => ChestCanvas(ChestPose.Open);

    private static Canvas ChestCanvas(ChestPose pose)
    {
        var c = new Canvas(256, 256);
        DrawChest(new Pen(c, 1, 0, 0), pose);
        return c;
    }

    // The jackpot: the chest thrown open, the token rising out of its light, sparkles round it.
    private static Canvas Jackpot()
    {
        var c = new Canvas(128, 128);
        DrawChest(new Pen(c, 0.5, 0, 14), ChestPose.Open);
        var token = new Pen(c, 0.46, 34.5, 0);
        var z = Union(
            Segment(47, 44, 81, 44, 5),
            Segment(81, 44, 47, 78, 5),
            Segment(47, 78, 81, 78, 5),
            Segment(54, 61, 74, 61, 3.5));
        DrawCoin(token, rim: "#127A70", top: "#6BEBD9", bottom: "#22B3A4", engrave: "#1A9488",
            emblem: z, emblemColour: Rgba.Hex("#F2FFFD"), emblemShadow: Rgba.Hex("#127A70").WithAlpha(0.6));
        c.Fill(Polygon(SparklePoints(20, 24, 9, 11)), Rgba.Hex("#FFF3B0"));
        c.Fill(Polygon(SparklePoints(108, 30, 7, 9)), Rgba.Hex("#FFF3B0"));
        c.Fill(Polygon(SparklePoints(104, 6 + 8, 4, 5)), Rgba.White.WithAlpha(0.9));
        return c;
    }

    private static void DrawChest(Pen p, ChestPose pose)
    {
        // The body: a box of planks with gold corner bands.
        var body = Box(128, 174, 92, 46, 12);
        var lidClosed = Union(Box(128, 110, 96, 14, 3), Box(128, 96, 96, 34, 30));
        const double Raise = 26;
        var lidRaised = lidClosed.Translate(0, -Raise);
        // Thrown open, the lid's inside shows above the body, narrowing away from the viewer.
        var lidBack = Polygon((42, 120), (214, 120), (200, 46), (56, 46)).Offset(4);
        var mouth = Polygon((46, 132), (210, 132), (198, 114), (58, 114)).Offset(3);

        var silhouette = pose switch
        {
            ChestPose.Closed => Union(body, lidClosed),
            ChestPose.Opening => Union(body, lidRaised),
            _ => Union(body, lidBack, mouth),
        };
        p.Fill(silhouette.Translate(0, 6), ShadowColour);

        if (pose == ChestPose.Opening)
        {
            // Light spills from the gap under the lid before the lid itself is drawn over it.
            var rays = Union(
                Polygon((60, 128), (20, 40), (60, 60)),
                Polygon((104, 124), (92, 10), (128, 30), (140, 124)),
                Polygon((196, 128), (236, 40), (196, 60)));
            p.Fill(rays, RayGold.WithAlpha(0.5));
            p.Fill(Box(128, 116, 90, 18, 6), Glow);
        }

        if (pose == ChestPose.Open)
        {
            var rays = Union(
                Polygon((70, 122), (28, 8), (92, 26)),
                Polygon((112, 120), (112, 0), (144, 0), (144, 120)),
                Polygon((186, 122), (228, 8), (164, 26)));
            p.Fill(rays, RayGold.WithAlpha(0.42));
            p.Fill(lidBack.Offset(5), WoodEdge);
            p.Fill(lidBack, Paints.Linear(0, 46, Rgba.Hex("#7A4220"), 0, 120, Rgba.Hex("#9C5A2C")));
            foreach (var x in new[] { 82.0, 174.0 })
            {
                p.Fill(Polygon((x - 9, 120), (x + 9, 120), (x + 7 + ((x - 128) * 0.09), 46), (x - 7 + ((x - 128) * 0.09), 46)).Offset(1), Rgba.Hex("#C98F1E"));
            }

            p.Fill(Box(128, 48, 74, 4, 3), Rgba.Hex("#E0A22E"));
        }

        p.Fill(body.Offset(5), WoodEdge);
        p.Fill(body, Paints.Linear(0, 128, Rgba.Hex("#CC8848"), 0, 220, Rgba.Hex("#985628")));
        foreach (var y in new[] { 160.0, 192.0 })
        {
            p.Fill(Box(128, y, 90, 1.6).Intersect(body), Rgba.Hex("#6E3A18").WithAlpha(0.55));
        }

        if (pose == ChestPose.Open)
        {
            // The open mouth: dark wood round a heap of light.
            p.Fill(mouth.Offset(3), WoodEdge);
            p.Fill(mouth, Rgba.Hex("#3E220E"));
            p.Fill(Ellipse(128, 128, 70, 12).Intersect(mouth), Paints.Radial(128, 124, 80, Glow, Rgba.Hex("#FFC94A")));
        }
        else
        {
            var lid = pose == ChestPose.Closed ? lidClosed : lidRaised;
            p.Fill(lid.Offset(5), WoodEdge);
            p.Fill(lid, Paints.Linear(0, 60 - (pose == ChestPose.Opening ? Raise : 0), Rgba.Hex("#DE9A56"), 0, 126, Rgba.Hex("#B06A32")));
            var lift = pose == ChestPose.Opening ? -Raise : 0;
            p.Fill(Box(128, 121 + lift, 96, 5).Intersect(lid.Offset(1)), Rgba.Hex("#E0A22E"));
            p.Fill(Box(128, 74 + lift, 66, 3.5, 3.5), Sheen);
            foreach (var x in new[] { 76.0, 180.0 })
            {
                p.Fill(Box(x, 96 + lift, 11, 40).Intersect(lid), GoldEdge);
                p.Fill(Box(x, 96 + lift, 8, 40).Intersect(lid), Paints.Linear(x - 8, 0, Rgba.Hex("#FFE27A"), x + 8, 0, Rgba.Hex("#E0A22E")));
            }
        }

        foreach (var x in new[] { 76.0, 180.0 })
        {
            p.Fill(Box(x, 174, 11, 46).Intersect(body), GoldEdge);
            p.Fill(Box(x, 174, 8, 46).Intersect(body), Paints.Linear(x - 8, 0, Rgba.Hex("#FFE27A"), x + 8, 0, Rgba.Hex("#E0A22E")));
        }

        // The lock: across the seam while shut, hanging open on the body once the lid lifts.
        var lockY = pose == ChestPose.Closed ? 134.0 : 146.0;
        var plate = Box(128, lockY, 17, 20, 6);
        p.Fill(plate.Offset(3), GoldEdge);
        p.Fill(plate, Paints.Linear(0, lockY - 20, Rgba.Hex("#FFE27A"), 0, lockY + 20, Rgba.Hex("#E09A22")));
        p.Fill(Union(Circle(128, lockY - 4, 5.5), Box(128, lockY + 6, 2.6, 7, 1.5)), Rgba.Hex("#3A2410"));
        p.Fill(Ellipse(0, 0, 5, 2.5).Rotate(0, 0, -35).Translate(119, lockY - 12), Glint);

        if (pose != ChestPose.Closed)
        {
            p.Fill(Polygon(SparklePoints(44, 30, 11, 14)), Glow);
            p.Fill(Polygon(SparklePoints(214, 50, 8, 10)), Glow);
        }
    }

    // Draws shapes laid out on a design grid onto a canvas, scaled and moved; the chests go on the chest screen at
    // full size and into the jackpot icon at half.
    private sealed class Pen(Canvas canvas, double scale, double originX, double originY)
    {
        public void Fill(Sdf shape, Rgba colour) => Fill(shape, Paints.Solid(colour));

        public void Fill(Sdf shape, Paint paint) => canvas.Fill(
            (x, y) => shape((x - originX) / scale, (y - originY) / scale) * scale,
            (x, y) => paint((x - originX) / scale, (y - originY) / scale));
    }
}
