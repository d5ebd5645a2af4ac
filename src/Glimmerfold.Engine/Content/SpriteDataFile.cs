using System.Text.Json;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// The data a sprite carries beside its picture: <c>panel.sprite.json</c> next to <c>panel.png</c>, holding
/// <c>{ "border": { "left": 32, "bottom": 40, "right": 32, "top": 32 } }</c> (pixels from each edge kept whole by
/// sliced images). The file is optional; a bad one is logged and the sprite loads without a border.
/// </summary>
internal static class SpriteDataFile
{
    public const string Suffix = ".sprite.json";

    private static readonly string[] Sides = ["left", "bottom", "right", "top"];

    public static string PathFor(string pngPath) => Path.ChangeExtension(pngPath, null) + Suffix;

    public static SpriteBorder ReadBorder(ContentDatabase db, string pngPath)
    {
        var path = PathFor(pngPath);
        if (!File.Exists(path))
        {
            return default;
        }

        var display = db.DisplayPathOf(path);
        if (ContentParser.ParseJson(display, path) is not { } root)
        {
            return default;
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error("{0}: (top level): sprite data is an object with a \"border\"", display);
            return default;
        }

        var border = default(SpriteBorder);
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name != "border")
            {
                Log.Error("{0}: {1}: unknown key (sprite data holds \"border\")", display, property.Name);
                continue;
            }

            border = ReadSides(display, property.Value);
        }

        return border;
    }

    private static SpriteBorder ReadSides(string display, JsonElement value)
    {
        Span<float> sides = stackalloc float[4];
        if (value.ValueKind != JsonValueKind.Object)
        {
            Log.Error("{0}: border: expected {{ \"left\", \"bottom\", \"right\", \"top\" }} in pixels", display);
            return default;
        }

        foreach (var side in value.EnumerateObject())
        {
            var at = Array.IndexOf(Sides, side.Name);
            if (at < 0)
            {
                Log.Error("{0}: border.{1}: unknown side (left, bottom, right, top)", display, side.Name);
                continue;
            }

            if (side.Value.ValueKind != JsonValueKind.Number || !side.Value.TryGetSingle(out var px) || !float.IsFinite(px) || px < 0f)
            {
                Log.Error("{0}: border.{1}: expected a number of pixels, 0 or more", display, side.Name);
                continue;
            }

            sides[at] = px;
        }

        return new SpriteBorder(sides[0], sides[1], sides[2], sides[3]);
    }
}
