using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// Text placed in the 3D world at its transform (floating scores, labels over objects), always facing the
/// camera. <see cref="fontSize"/> is the font size in world units (as a text's size is in canvas units),
/// scaled by the object's scale.
/// </summary>
public sealed class WorldText : Component
{
    public string text = string.Empty;

    public FontAsset? font;

    public float fontSize = 1f;

    public Color color = Color.White;

    /// <summary>Which point of the text block sits at the transform's position.</summary>
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    private readonly CachedTextLayout layout = new();
    private UiEventSystem? system;

    /// <summary>
    /// Lines laid out at a nominal size of 1 (multiply by the world size when drawing); only explicit line breaks
    /// split lines.
    /// </summary>
    public TextLayout GetLayout() =>
        layout.Get(text ?? string.Empty, font, 1f, null, Runtime.GetSystem<UiEventSystem>()?.TextMeasurer ?? ApproximateTextMeasurer.Instance);

    protected override void OnEnable()
    {
        system = UiEventSystem.For(Runtime);
        system.Register(this);
    }

    protected override void OnDisable() => system?.Unregister(this);

    /// <summary>The font size in world units after the object's scale.</summary>
    public float WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            var size = float.IsFinite(fontSize) ? fontSize : 0f;
            return size * MathF.Abs(s.Y);
        }
    }
}
