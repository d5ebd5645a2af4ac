namespace Glimmerfold.Engine.UI;

/// <summary>What the parents of a UI object pass down while the draw list is built: fade, input and clipping.</summary>
internal readonly record struct UiDrawContext(float Alpha, bool Interactable, bool BlocksRaycasts, bool Clipped, UiRect Clip)
{
    public static UiDrawContext Root => new(1f, true, true, false, default);

    /// <summary>The context a nested canvas inherits from the groups and masks above it.</summary>
    public static UiDrawContext InheritedFrom(Core.Transform from)
    {
        var ctx = Root;
        var groupsDone = false;
        for (var t = from; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (!groupsDone && components[i] is CanvasGroup { Enabled: true } g)
                {
                    ctx = ctx.With(g, fromBelow: true);
                    groupsDone = g.ignoreParentGroups;
                }
                else if (components[i] is RectMask2D { Enabled: true })
                {
                    var rt = t.GameObject.GetComponent<RectTransform>();
                    if (rt is not null)
                    {
                        ctx = ctx.ClipTo(rt.ScreenRect);
                    }
                }
            }
        }

        return ctx;
    }

    public UiDrawContext With(CanvasGroup group, bool fromBelow = false)
    {
        if (group.ignoreParentGroups && !fromBelow)
        {
            return this with { Alpha = group.Alpha, Interactable = group.interactable, BlocksRaycasts = group.blocksRaycasts };
        }

        return this with
        {
            Alpha = Alpha * group.Alpha,
            Interactable = Interactable && group.interactable,
            BlocksRaycasts = BlocksRaycasts && group.blocksRaycasts,
        };
    }

    public UiDrawContext ClipTo(UiRect screenRect) =>
        this with { Clipped = true, Clip = Clipped ? Clip.Intersect(screenRect) : screenRect };

    /// <summary>
    /// Whether a graphic with this rectangle (pivot origin) and placement can be seen (and so hit): anything outside the mask is left out of
    /// the draw list. Touching edges count as inside, as they do for hits.
    /// </summary>
    public bool Shows(UiRect rect, System.Numerics.Matrix3x2 toScreen)
    {
        if (!Clipped)
        {
            return true;
        }

        var bounds = RectTransform.Bounds(rect, toScreen);
        return Clip.Width > 0f && Clip.Height > 0f
            && bounds.XMin <= Clip.XMax && bounds.XMax >= Clip.XMin && bounds.YMin <= Clip.YMax && bounds.YMax >= Clip.YMin;
    }
}
