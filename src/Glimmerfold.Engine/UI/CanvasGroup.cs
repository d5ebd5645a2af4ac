using System.Diagnostics.CodeAnalysis;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.UI;

/// <summary>Fades and disables a whole UI subtree at once (popups fade in with it).</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;

    /// <summary>False: buttons and fields below ignore the pointer and show their disabled colour.</summary>
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public bool interactable { get; set => LayoutField.Set(this, ref field, value, UiChange.State); } = true;

    /// <summary>False: the pointer passes through everything below to what lies beneath.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Start afresh here instead of combining with groups further up.</summary>
    [field: SerializeField]
    [SuppressMessage("Style", "IDE1006", Justification = LayoutField.DesignerName)]
    public bool ignoreParentGroups { get; set => LayoutField.Set(this, ref field, value, UiChange.State); }

    public float Alpha
    {
        get => Mathx.Clamp01(alpha);
        set => alpha = Mathx.Clamp01(value);
    }
}
