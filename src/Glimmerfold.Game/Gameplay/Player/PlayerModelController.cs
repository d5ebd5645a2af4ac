using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Economy;

namespace Glimmerfold.Game.Gameplay.Player;

/// <summary>Which model variant the avatar shows, and its capped growth.</summary>
public sealed class PlayerModelController : Component
{
    [ContentRef(ContentKind.Tag)]
    public const string PlayerTag = "Player";

    private static readonly RuntimeEvent<string> OnVariantChangeListeners = new();

    public GameObject? asset;
    [ContentRef(GameContentKind.AvatarModel)]
    public string variant = string.Empty;
    public Vector3 maxPlayerScale = new(5f, 5f, 5f);
    public MeshRenderer? assetMeshRenderer;
    public Collider? playerCollider;
    public ItemManager? itemManager;

    public static RuntimeListeners<Action<string>> OnVariantChange => OnVariantChangeListeners;

    public string Variant => variant;

    public void ChangeVariant(string newId, AssetLoadType loadType)
    {
        variant = newId;
        switch (loadType)
        {
            case AssetLoadType.All:
                SpawnModel();
                break;
            case AssetLoadType.MaterialOnly:
                var template = FindAsset(newId)?.modelTemplate;
                var source = template is null ? null : Runtime.Instantiate(template, null, false);
                var renderer = source?.GetComponentInChildren<MeshRenderer>(true);
                if (renderer is null || !assetMeshRenderer.IsAlive())
                {
                    if (source is not null)
                    {
                        Runtime.DestroyImmediate(source);
                    }

                    return;
                }

                assetMeshRenderer!.material = renderer.material.Clone();
                Runtime.DestroyImmediate(source!);
                break;
        }

        OnVariantChangeListeners.Invoke(variant);
    }

    /// <summary>Each axis grows up to the matching axis of the cap.</summary>
    public void GrowPlayer(Vector3 growthRate) => Transform.LocalScale = Vector3.Min(Transform.LocalScale + growthRate, maxPlayerScale);

    public void ResetPlayerScale() => Transform.LocalScale = Vector3.One;

    public void ShowModel(bool show)
    {
        if (!asset.IsAlive())
        {
            return;
        }

        asset!.SetActive(show);
        if (playerCollider.IsAlive())
        {
            playerCollider!.Enabled = show;
        }
    }

    protected override void Start()
    {
        itemManager = ItemManager.Instance;
        playerCollider ??= GetComponentInChildren<Collider>();
        if (string.IsNullOrEmpty(variant) && itemManager is not null)
        {
            variant = itemManager.CurrPlayerAsset?.ID ?? itemManager.defaultPlayerAsset;
        }

        SpawnModel();
    }

    private PlayerAssetData? FindAsset(string id) => (itemManager ?? ItemManager.Instance)?.AssetDB?.GetFile(id);

    private void SpawnModel()
    {
        if (string.IsNullOrEmpty(variant))
        {
            return;
        }

        var template = FindAsset(variant)?.modelTemplate;
        if (template is null)
        {
            return;
        }

        if (asset.IsAlive())
        {
            Destroy(asset);
        }

        asset = Instantiate(template, Transform, false);
        asset.Transform.LocalPosition = Vector3.Zero;
        asset.Tag = PlayerTag;
        assetMeshRenderer = asset.GetComponentInChildren<MeshRenderer>();
    }
}
