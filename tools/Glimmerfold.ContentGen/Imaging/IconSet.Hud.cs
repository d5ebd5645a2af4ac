using static Glimmerfold.ContentGen.Imaging.Shapes;

namespace Glimmerfold.ContentGen.Imaging;

// The run's bars each lead with an icon in the bar's own colour: health a heart, the shield a shield, the frenzy a
// flame, so the three rows tell themselves apart before their labels are read.
internal static partial class IconSet
{
    // The run's shield: a cyan heater shield with a bright boss, the colour of the shield bubbles in the run.
    private static Canvas Shield()
    {
        var c = new Canvas(128, 128);
        var outline = Polygon((20, 24), (64, 12), (108, 24), (104, 70), (64, 116), (24, 70)).Offset(4);
        Shadow(c, outline.Offset(3));
        c.Fill(outline.Offset(3), Rgba.Hex("#136B8A"));
        c.Fill(outline, Paints.Linear(0, 12, Rgba.Hex("#8CF0FF"), 0, 116, Rgba.Hex("#1FA8D6")));
        var inner = Polygon((32, 32), (64, 23), (96, 32), (93, 68), (64, 102), (35, 68));
        c.Fill(inner.Annular(2), Rgba.White.WithAlpha(0.55));
        c.Fill(inner.Intersect(Box(44, 60, 20, 60)), Rgba.White.WithAlpha(0.16));
        c.Fill(Polygon(SparklePoints(64, 60, 20, 24)), Rgba.White);
        c.Fill(Ellipse(0, 0, 8, 3.5).Rotate(0, 0, -25).Translate(40, 30), Glint);
        return c;
    }

    private static Canvas Heart()
    {
        var c = new Canvas(128, 128);
        var heart = Union(Circle(44, 50, 27), Circle(84, 50, 27), Polygon((19, 60), (109, 60), (64, 110)).Offset(3));
        Shadow(c, heart.Offset(3));
        c.Fill(heart.Offset(3), Rgba.Hex("#A8263A"));
        c.Fill(heart, Paints.Linear(0, 24, Rgba.Hex("#FF8A96"), 0, 112, Rgba.Hex("#E63950")));
        c.Fill(heart.Subtract(heart.Translate(6, 7)), Sheen);
        c.Fill(Ellipse(0, 0, 10, 5).Rotate(0, 0, -40).Translate(38, 38), Glint);
        return c;
    }

    // A thornling, for the rows that count them: the green thorn-bud of the Thornwood with its two dark spikes
    // crossed behind it and its pale eyes, as it looks on the field.
    private static Canvas Thornling()
    {
        var c = new Canvas(128, 128);
        var spikes = Union(Segment(22, 22, 106, 106, 7), Segment(106, 22, 22, 106, 7));
        var bud = Circle(64, 66, 34);
        Shadow(c, Union(spikes, bud).Offset(2));
        c.Fill(spikes, Rgba.Hex("#3A1F1A"));
        c.Fill(bud.Offset(2), Rgba.Hex("#2F7A3A"));
        c.Fill(bud, Paints.Radial(50, 50, 70, Rgba.Hex("#B8F0A0"), Rgba.Hex("#4FB85C")));
        c.Fill(Union(Circle(52, 62, 7), Circle(76, 62, 7)), Rgba.Hex("#FFFFE6"));
        c.Fill(Union(Circle(53, 64, 3.5), Circle(77, 64, 3.5)), Rgba.Hex("#3A1F1A"));
        c.Fill(Ellipse(0, 0, 9, 4).Rotate(0, 0, -40).Translate(46, 44), Glint);
        return c;
    }

    // A unit of health already lost: the heart's outline around a dim hollow, so a row of hearts reads full and
    // empty at a glance without a second colour to learn.
    private static Canvas HeartEmpty()
    {
        var c = new Canvas(128, 128);
        var heart = Union(Circle(44, 50, 27), Circle(84, 50, 27), Polygon((19, 60), (109, 60), (64, 110)).Offset(3));
        c.Fill(heart, Rgba.Hex("#1B1F3B").WithAlpha(0.45));
        c.Fill(heart.Annular(4), Rgba.Hex("#FF8A96").WithAlpha(0.8));
        return c;
    }

    // A level not reached yet: a steel padlock, plain enough to sit on a level button at small sizes.
    private static Canvas Padlock()
    {
        var c = new Canvas(128, 128);
        var shackle = Circle(64, 50, 26).Annular(7).Intersect(Box(64, 40, 44, 30));
        var body = Box(64, 82, 38, 30, 10);
        Shadow(c, Union(shackle, body).Offset(2));
        c.Fill(shackle, Paints.Linear(0, 16, Rgba.Hex("#E4E8F2"), 0, 72, Rgba.Hex("#8A93AD")));
        c.Fill(body.Offset(2), Rgba.Hex("#8A5A12"));
        c.Fill(body, Paints.Linear(0, 52, Rgba.Hex("#FFD36B"), 0, 112, Rgba.Hex("#E09A22")));
        c.Fill(Union(Circle(64, 78, 8), Box(64, 90, 4, 10, 2)), Rgba.Hex("#5C3A08"));
        c.Fill(Ellipse(0, 0, 9, 4).Rotate(0, 0, -20).Translate(44, 64), Glint);
        return c;
    }

    private static Canvas Flame()
    {
        var c = new Canvas(128, 128);
        // Licks of flame are drops: a round foot drawn up to a point.
        static Sdf Drop(double cx, double cy, double r, double tipX, double tipY) =>
            Union(Circle(cx, cy, r), Polygon((cx - r, cy), (tipX, tipY), (cx + r, cy))).Offset(2);
        var outer = Union(Drop(64, 82, 30, 58, 10), Drop(40, 84, 16, 24, 46), Drop(88, 82, 16, 102, 42));
        Shadow(c, outer.Offset(3));
        c.Fill(outer.Offset(3), Rgba.Hex("#B8420F"));
        c.Fill(outer, Paints.Linear(0, 10, Rgba.Hex("#FFB04A"), 0, 114, Rgba.Hex("#F2541B")));
        c.Fill(Drop(64, 92, 16, 60, 48), Paints.Linear(0, 48, Rgba.Hex("#FFF3B0"), 0, 108, Rgba.Hex("#FFD54A")));
        c.Fill(Ellipse(0, 0, 7, 3.5).Rotate(0, 0, -65).Translate(50, 58), Glint);
        return c;
    }
}
