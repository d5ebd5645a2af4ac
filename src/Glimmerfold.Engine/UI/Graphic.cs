using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.UI;

/// <summary>Something drawn on a canvas and, when <see cref="raycastTarget"/>, hit by the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    public bool raycastTarget = true;

    private RectTransform? rectTransform;

    /// <summary>Multiplied into <see cref="color"/> when drawn; buttons and toggles set it for their state colours.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The object's rect transform, added with defaults if the data did not give one.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || rectTransform.IsDestroyed)
            {
                rectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            }

            return rectTransform;
        }
    }

    /// <summary>The colour to draw with, before canvas-group alpha.</summary>
    public Color DrawColor => color * StateTint;

    protected override void Awake() => _ = RectTransform;
}
