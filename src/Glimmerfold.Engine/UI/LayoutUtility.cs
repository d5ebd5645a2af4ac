using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.UI;

/// <summary>Sizes as layout reads them: a layout element's override, a group's content, a text's extent, else the current size.</summary>
public static class LayoutUtility
{
    /// <summary>Preferred width (axis 0) or height (axis 1).</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var go = rt.GameObject;
        var element = go.GetComponent<LayoutElement>();
        if (element is { Enabled: true })
        {
            var v = axis == 0 ? element.preferredWidth : element.preferredHeight;
            if (v >= 0f)
            {
                return v;
            }
        }

        var group = go.GetComponent<LayoutGroup>();
        if (group is { Enabled: true })
        {
            return group.GetPreferredSize(axis);
        }

        var text = go.GetComponent<Text>();
        if (text is { Enabled: true })
        {
            return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        }

        return axis == 0 ? rt.Width : rt.Height;
    }

    public static float GetMinSize(RectTransform rt, int axis)
    {
        var element = rt.GameObject.GetComponent<LayoutElement>();
        var v = element is { Enabled: true } ? (axis == 0 ? element.minWidth : element.minHeight) : -1f;
        return v >= 0f ? v : 0f;
    }

    /// <summary>Whether a layout group should place this child.</summary>
    public static bool TakesPart(Transform child, out RectTransform rt)
    {
        rt = null!;
        var go = child.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return false;
        }

        var element = go.GetComponent<LayoutElement>();
        if (element is { Enabled: true, ignoreLayout: true })
        {
            return false;
        }

        var found = go.GetComponent<RectTransform>();
        if (found is null)
        {
            return false;
        }

        rt = found;
        return true;
    }

    /// <summary>
    /// Puts a child's rectangle at (x, y, w, h) in its parent's local coordinates, pinning its anchors to the
    /// parent's top-left so the placement survives the parent growing downwards.
    /// </summary>
    public static void Place(RectTransform child, UiRect parentRect, UiRect target)
    {
        child.anchorMin = new System.Numerics.Vector2(0f, 1f);
        child.anchorMax = new System.Numerics.Vector2(0f, 1f);
        child.sizeDelta = target.Size;
        var reference = new System.Numerics.Vector2(parentRect.XMin, parentRect.YMax);
        child.anchoredPosition = target.Min + (child.pivot * target.Size) - reference;
    }
}
