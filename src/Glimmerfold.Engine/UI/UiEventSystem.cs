using System.Numerics;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>
/// The runtime's UI: each frame, before any update hook runs, <see cref="Layout"/> lays out what changed on every
/// enabled canvas and lists the graphics in draw order, then <see cref="Pointer"/> turns the pointer into widget
/// events. The topmost raycast target under the pointer wins: higher canvas sort order first, then whatever is
/// drawn later (later in the hierarchy). A press that starts on a widget sets
/// <see cref="Input.InputState.PointerOverUi"/> for the whole press, so the play field ignores it.
/// </summary>
public sealed class UiEventSystem : RuntimeSystem
{
    public const float DefaultDragThreshold = 10f;

    private ITextMeasurer textMeasurer = ApproximateTextMeasurer.Instance;
    private Mathematics.Color? focusRingColor;

    public UiEventSystem()
    {
        Layout = new UiLayout(this);
        Pointer = new UiPointerDispatch(Layout);
        Focus = new UiKeyboardFocus(Layout, Pointer);
    }

    /// <summary>Layout and the draw list.</summary>
    public UiLayout Layout { get; }

    /// <summary>Pointer events, hover and selection.</summary>
    public UiPointerDispatch Pointer { get; }

    /// <summary>The keyboard's focus: Tab, arrows and Enter.</summary>
    public UiKeyboardFocus Focus { get; }

    /// <summary>The theme's <see cref="UiTheme.FocusSwatch"/>, white when the content has no such swatch.</summary>
    public Mathematics.Color FocusRingColor
    {
        get
        {
            if (focusRingColor is null)
            {
                var theme = Runtime.Content.FindTable<UiTheme>();
                focusRingColor = theme is not null && theme.colors.TryGetValue(UiTheme.FocusSwatch, out var c) ? c : Mathematics.Color.White;
            }

            return focusRingColor.Value;
        }
    }

    /// <summary>Screen pixels a press must travel before it becomes a drag (and stops being a click).</summary>
    public float DragThreshold
    {
        get => Pointer.DragThreshold;
        set => Pointer.DragThreshold = value;
    }

    /// <summary>Used for wrapping and preferred sizes; the window backend installs one that knows the real glyphs.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => textMeasurer;
        set
        {
            if (!ReferenceEquals(value, textMeasurer))
            {
                // Every text may measure differently now.
                textMeasurer = value;
                Layout.InvalidateAll();
            }
        }
    }

    /// <summary>True while a press that began on a widget lasts, or while the pointer hovers a raycast target.</summary>
    public bool IsPointerOverUi => Pointer.IsPointerOverUi;

    /// <summary>The topmost raycast target under the pointer after this frame's event pass.</summary>
    public GameObject? HoveredObject => Pointer.HoveredObject;

    /// <summary>The widget that has the selection (a focused text field), or null.</summary>
    public GameObject? SelectedObject => Pointer.SelectedObject;

    /// <summary>This frame's graphics in draw order (first drawn first), without those their mask hides.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => Layout.DrawList;

    /// <summary>Enabled world-space texts, in the order they were enabled.</summary>
    public IReadOnlyList<WorldText> WorldTexts => Layout.WorldTexts;

    /// <summary>The canvases that draw as their own layer, in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => Layout.Canvases;

    /// <summary>The runtime's event system, added on first use when the runtime was built without one.</summary>
    public static UiEventSystem For(Runtime runtime) => runtime.GetSystem<UiEventSystem>() ?? runtime.AddSystem(new UiEventSystem());

    /// <summary>
    /// Centre of the object's rectangle in screen pixels, for scripts that click a widget by name. Inside a
    /// clipping area (a scroll view) it is the centre of the visible part; null when the object is inactive, not a
    /// UI object, or scrolled entirely out of view.
    /// </summary>
    public static Vector2? FindScreenPosition(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return null;
        }

        var rt = obj.GetComponent<RectTransform>();
        if (rt is null)
        {
            return null;
        }

        For(obj.Runtime).UpdateLayout();
        var rect = rt.ScreenRect;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            var mask = t.GameObject.GetComponent<RectMask2D>();
            var maskRect = mask is { Enabled: true } ? t.GameObject.GetComponent<RectTransform>() : null;
            if (maskRect is not null)
            {
                rect = rect.Intersect(maskRect.ScreenRect);
                if (rect.Width <= 0f || rect.Height <= 0f)
                {
                    return null;
                }
            }
        }

        return rect.Center;
    }

    /// <summary>The topmost raycast target at a screen point, or null.</summary>
    public Graphic? RaycastGraphic(Vector2 screenPoint) => Pointer.RaycastGraphic(screenPoint);

    public GameObject? Raycast(Vector2 screenPoint) => Pointer.Raycast(screenPoint);

    /// <summary>Gives the selection to <paramref name="obj"/> (null clears it), telling the old and new holders.</summary>
    public void SetSelected(GameObject? obj) => Pointer.SetSelected(obj);

    /// <summary>
    /// Lays out what changed (size fitters and layout groups) and rebuilds the draw list. Runs before the pointer
    /// is handled each frame and again when the frame is drawn; call it to read positions mid-frame.
    /// </summary>
    public void UpdateLayout() => Layout.Update();

    protected internal override void EarlyUpdate()
    {
        Layout.Update();
        Pointer.Dispatch(Runtime.Input);
        Focus.Dispatch(Runtime.Input);
    }

    public override void Dispose()
    {
        Layout.Clear();
        Pointer.Clear();
        Focus.Clear();
        focusRingColor = null;
        textMeasurer = ApproximateTextMeasurer.Instance;
    }

    internal void Register(Canvas canvas) => Layout.Register(canvas);

    internal void Unregister(Canvas canvas) => Layout.Unregister(canvas);

    internal void Register(WorldText text) => Layout.Register(text);

    internal void Unregister(WorldText text) => Layout.Unregister(text);
}
