using Glimmerfold.Engine.Rendering;
using Color = Glimmerfold.Engine.Mathematics.Color;

namespace Glimmerfold.Engine.Tweens;

public static class RendererTweens
{
    /// <summary>Tweens the renderer's material colour (a sprite renderer's own colour for sprites).</summary>
    public static Tween TweenColor(this Renderer renderer, Color to, float seconds) => renderer switch
    {
        SpriteRenderer sprite => Tween.ColorProperty(sprite, seconds, to, () => sprite.color, c => sprite.color = c),
        _ => Tween.ColorProperty(renderer, seconds, to, () => renderer.material.color, c => renderer.material.color = c),
    };

    /// <summary>Tweens only the alpha of the renderer's colour.</summary>
    public static Tween TweenFade(this Renderer renderer, float alpha, float seconds)
    {
        var current = renderer is SpriteRenderer s ? s.color : renderer.material.color;
        return renderer.TweenColor(current.WithAlpha(alpha), seconds);
    }
}
