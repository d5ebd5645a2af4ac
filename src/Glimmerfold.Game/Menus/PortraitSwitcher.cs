using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Player;

namespace Glimmerfold.Game.Menus;

/// <summary>
/// Shows a portrait of the worn avatar: a copy of its model on render layer 9, which only the portrait camera
/// draws. It follows the player model when one is set (in a level), else the avatar the inventory has equipped
/// (in the menus).
/// </summary>
public sealed class PortraitSwitcher : Component
{
    public const int PortraitLayer = 9;

    /// <summary>The avatar's model in a level; optional.</summary>
    public PlayerModelController? playerModel;

    public GameObject? portraitRef;
    public List<PortraitData> portraits = [];

    private string shownId = string.Empty;

    /// <summary>The portrait now shown, or empty.</summary>
    public string ShownId => shownId;

    public void SwitchPortrait(string id)
    {
        var data = portraits.Find(p => p is not null && p.id == id);
        if (data?.portraitTemplate is null)
        {
            return;
        }

        var portrait = Runtime.Instantiate(data.portraitTemplate, Transform);
        portrait.Transform.LocalScale = data.targetScale;
        SetLayer(portrait, PortraitLayer);
        if (portraitRef.IsAlive())
        {
            Runtime.Destroy(portraitRef!);
        }

        portraitRef = portrait;
        shownId = id;
    }

    // Listening follows the enabled state, so a portrait that was switched off and on again keeps following: the
    // model's variant in a level, the inventory's avatar elsewhere (ShowCurrent picks which).
    protected override void Awake()
    {
        PlayerModelController.OnVariantChange.ListenWhileEnabled(this, OnVariantChange);
        ItemManager.OnItemUpdated.ListenWhileEnabled(this, ShowCurrent);
    }

    protected override void Start() => ShowCurrent();

    protected override void OnEnable()
    {
        if (shownId.Length > 0)
        {
            ShowCurrent();
        }
    }

    private void OnVariantChange(string id)
    {
        if (HasModel)
        {
            SwitchPortrait(id);
        }
    }

    private bool HasModel => playerModel.IsAlive();

    private void ShowCurrent()
    {
        var id = HasModel ? playerModel!.Variant : WornAvatar;
        if (!string.IsNullOrEmpty(id) && id != shownId)
        {
            SwitchPortrait(id);
        }
    }

    private static string? WornAvatar => ItemManager.Live?.CurrPlayerAsset?.ID;

    private static void SetLayer(GameObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children)
        {
            SetLayer(child.GameObject, layer);
        }
    }
}
