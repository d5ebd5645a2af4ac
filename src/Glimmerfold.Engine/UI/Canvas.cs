using System.Numerics;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// The root of a UI tree. Its children are laid out in canvas units of <see cref="referenceResolution"/>;
/// a screen-space canvas covers the whole game view, scaled so the reference fits (the window letterboxes
/// the view to the reference aspect, so normally width and height scale alike).
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    public Vector2 referenceResolution = DefaultReferenceResolution;

    /// <summary>Higher orders draw on top and receive the pointer first.</summary>
    public int sortOrder;

    /// <summary>A canvas inside another normally draws with its parent; set this to give it its own sort order.</summary>
    public bool overrideSorting;

    private UiEventSystem? system;

    /// <summary>For a root canvas, the layout state of its full-screen rectangle (its size is the screen's).</summary>
    internal UiLayoutState LayoutState { get; } = new();

    /// <summary>The reference resolution, or the default when the data holds nonsense.</summary>
    public Vector2 ReferenceResolution =>
        referenceResolution.X > 0f && referenceResolution.Y > 0f && float.IsFinite(referenceResolution.X) && float.IsFinite(referenceResolution.Y)
            ? referenceResolution
            : DefaultReferenceResolution;

    /// <summary>Screen pixels per canvas unit for the current game view.</summary>
    public float ScaleFactor => ComputeScale(Input.ScreenWidth, Input.ScreenHeight, ReferenceResolution);

    /// <summary>The canvas rectangle in canvas units: the screen divided by the scale factor.</summary>
    public Vector2 Size => CanvasSize(Input.ScreenWidth, Input.ScreenHeight, ReferenceResolution);

    /// <summary>True when no enabled canvas is above this one: it defines its own full-screen rectangle.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>Draws as its own layer (root canvases, and nested ones that override sorting).</summary>
    public bool IsSortingRoot => overrideSorting || IsRootCanvas;

    /// <summary>
    /// Matches the smaller of the width and height ratios, so the whole reference area stays visible on a
    /// screen of any shape; the spare room on the other axis widens the canvas.
    /// </summary>
    public static float ComputeScale(int screenWidth, int screenHeight, Vector2 reference)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        return MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
    }

    public static Vector2 CanvasSize(int screenWidth, int screenHeight, Vector2 reference)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return reference;
        }

        var scale = ComputeScale(screenWidth, screenHeight, reference);
        return new Vector2(screenWidth / scale, screenHeight / scale);
    }

    public Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas { Enabled: true, IsDestroyed: false } c)
                {
                    return c;
                }
            }
        }

        return null;
    }

    protected override void OnEnable()
    {
        system = UiEventSystem.For(Runtime);
        system.Register(this);
    }

    protected override void OnDisable()
    {
        system?.Unregister(this);
    }
}
