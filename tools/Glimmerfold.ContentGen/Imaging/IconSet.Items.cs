using static Glimmerfold.ContentGen.Imaging.Shapes;

namespace Glimmerfold.ContentGen.Imaging;

// Items the run's item bar uses; the shield and the heart share the run bars' icons.
internal static partial class IconSet
{
    // A red horseshoe magnet, poles down, with silver tips and two sparks of pull between them.
    private static Canvas Magnet()
    {
        var c = new Canvas(128, 128);
        var arch = Circle(64, 58, 42).Subtract(Circle(64, 58, 18)).Intersect(Box(64, 37, 46, 25));
        var legs = Union(Box(34, 76, 12, 20), Box(94, 76, 12, 20));
        var body = Union(arch, legs);
        Shadow(c, body.Offset(3));
        c.Fill(body.Offset(3), Rgba.Hex("#8E1B27"));
        c.Fill(body, Paints.Linear(0, 16, Rgba.Hex("#FF7A7A"), 0, 96, Rgba.Hex("#D8283A")));
        var tips = Union(Box(34, 104, 12, 9, 2), Box(94, 104, 12, 9, 2));
        c.Fill(tips.Offset(3), Rgba.Hex("#5B6275"));
        c.Fill(tips, Paints.Linear(0, 95, Rgba.Hex("#F2F5FA"), 0, 113, Rgba.Hex("#A9B2C4")));
        c.Fill(arch.Subtract(arch.Translate(5, 6)), Sheen);
        c.Fill(Polygon(SparklePoints(64, 96, 9, 12)), Rgba.Hex("#FFE27A"));
        c.Fill(Ellipse(0, 0, 9, 4).Rotate(0, 0, -35).Translate(36, 34), Glint);
        return c;
    }
}
