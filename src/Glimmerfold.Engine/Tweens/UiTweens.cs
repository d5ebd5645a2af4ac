using Glimmerfold.Engine.UI;
using Color = Glimmerfold.Engine.Mathematics.Color;

namespace Glimmerfold.Engine.Tweens;

public static class UiTweens
{
    /// <summary>Tweens the image's fill fraction; overshooting easings stop at 0 and 1, as the image clamps.</summary>
    public static Tween TweenFill(this Image image, float to, float seconds) =>
        Tween.FloatProperty(image, TweenProperty.FillAmount, to, seconds, () => image.FillAmount, v => image.FillAmount = v);

    public static Tween TweenColor(this Graphic graphic, Color to, float seconds) =>
        Tween.ColorProperty(graphic, seconds, to, () => graphic.color, c => graphic.color = c);

    /// <summary>Tweens only the alpha of the graphic's colour.</summary>
    public static Tween TweenFade(this Graphic graphic, float alpha, float seconds) =>
        graphic.TweenColor(graphic.color.WithAlpha(alpha), seconds);
}
