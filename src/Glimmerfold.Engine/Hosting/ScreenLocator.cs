using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Hosting;

/// <summary>Where a named object is on screen and what text or picture it shows, for input scripts and scene tests.</summary>
public static class ScreenLocator
{
    /// <summary>A UI widget's centre, or a world object's projection through the main camera; null when off screen.</summary>
    public static Vector2? ScreenPosition(GameObject obj)
    {
        if (obj.GetComponent<RectTransform>() is not null)
        {
            return UiEventSystem.FindScreenPosition(obj);
        }

        var camera = obj.Runtime.MainCamera;
        if (camera is null)
        {
            return null;
        }

        var p = camera.WorldToScreenPoint(obj.Transform.Position);
        if (p.Z <= 0f || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            return null;
        }

        return new Vector2(p.X, p.Y);
    }

    /// <summary>The text a label, a text field or a world-space text shows (its own or its first child's).</summary>
    public static string? ReadText(GameObject obj)
    {
        if (obj.GetComponent<InputField>() is { } field)
        {
            return field.Text;
        }

        if (obj.GetComponent<Text>() is { } text)
        {
            return text.text;
        }

        if (obj.GetComponent<WorldText>() is { } world)
        {
            return world.text;
        }

        return obj.GetComponentInChildren<Text>()?.text;
    }

    /// <summary>The name of the sprite an image or a sprite renderer shows ("icons/coins"), or null for none.</summary>
    public static string? ReadSprite(GameObject obj) =>
        obj.GetComponent<Image>()?.sprite?.Name ?? obj.GetComponent<Glimmerfold.Engine.Rendering.SpriteRenderer>()?.sprite?.Name;
}
