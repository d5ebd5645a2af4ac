/*
 * Keeps the models it builds under its own object and swaps them by visibility. ChangeVariant
 * stores the new id, then SpawnModel hides or removes the present model and shows the kept one for
 * that id, or builds it through MakeModel. Prepare fills the same list ahead of time, so a later
 * switch finds its model there. Start settles the first variant and spawns it without raising
 * OnVariantChange.
 */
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

    // The models this controller made, one per variant, the one not shown kept hidden.
    private readonly List<(string Id, GameObject Model)> models = [];

    public GameObject? asset;
    [ContentRef(GameContentKind.AvatarModel)]
    public string variant = string.Empty;
    /// <summary>
    /// The cap per axis for GrowPlayer: a scale of 4.8 grown by 0.5 stops at 5, not 5.3.
    /// </summary>
    public Vector3 maxPlayerScale = new(5f, 5f, 5f);
    public MeshRenderer? assetMeshRenderer;
    public Collider? playerCollider;
    public ItemManager? itemManager;

    public static RuntimeListeners<Action<string>> OnVariantChange => OnVariantChangeListeners;

    public string Variant => variant;

    public void ChangeVariant(string newId, AssetLoadType loadType)
    {
        // Stored before the switch because SpawnModel takes its id from this field, not from an
        // argument.
        variant = newId;
        switch (loadType)
        {
            case AssetLoadType.All:
                SpawnModel();
                break;
            case AssetLoadType.MaterialOnly:
                var template = FindAsset(newId)?.modelTemplate;
                // The material is read from a temporary copy of the template, which is destroyed
                // on both ways out of this case.
                var source = template is null ? null : Runtime.Instantiate(template, null, false);
                var renderer = source?.GetComponentInChildren<MeshRenderer>(true);
                if (renderer is null || !assetMeshRenderer.IsAlive())
                {
                    if (source is not null)
                    {
                        Runtime.DestroyImmediate(source);
                    }

                    // Leaves without raising the change event, though variant already holds the
                    // new id.
                    return;
                }

                // Cloned, so the shown model has a material of its own that does not depend on the
                // copy destroyed next.
                assetMeshRenderer!.material = renderer.material.Clone();
                Runtime.DestroyImmediate(source!);
                break;
        }

        OnVariantChangeListeners.Invoke(variant);
    }

    /// <summary>Each axis grows up to the matching axis of the cap.</summary>
    public void GrowPlayer(Vector3 growthRate) => Transform.LocalScale = Vector3.Min(Transform.LocalScale + growthRate, maxPlayerScale);

    public void ResetPlayerScale() => Transform.LocalScale = Vector3.One;

    /// <summary>
    /// Switches the model and the collider together; without a live model neither changes.
    /// </summary>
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
        // A variant set beforehand wins; otherwise the current player asset's id is used, and the
        // manager's default when there is none.
        if (string.IsNullOrEmpty(variant) && itemManager is not null)
        {
            variant = itemManager.CurrPlayerAsset?.ID ?? itemManager.defaultPlayerAsset;
        }

        SpawnModel();
    }

    /// <summary>
    /// Falls back to the shared instance because itemManager is only filled in Start, and a lookup
    /// may come earlier.
    /// </summary>
    private PlayerAssetData? FindAsset(string id) => (itemManager ?? ItemManager.Instance)?.AssetDB?.GetFile(id);

    private void SpawnModel()
    {
        if (string.IsNullOrEmpty(variant))
        {
            return;
        }

        var template = FindAsset(variant)?.modelTemplate;
        // Checked before the present model is touched, so an id without a template leaves the
        // avatar looking as it did.
        if (template is null)
        {
            return;
        }

        // Skipped when the shown model already belongs to this variant. Going from A to B hides A
        // and builds B; going back to A hides B and shows the first A again, with nothing built.
        if (asset.IsAlive() && !ReferenceEquals(asset, KeptModel(variant)))
        {
            // A model made by this controller waits, hidden, for its variant to come back; any other goes.
            if (IsKept(asset!))
            {
                asset!.SetActive(false);
            }
            else
            {
                Destroy(asset);
            }
        }

        if (KeptModel(variant) is { } kept)
        {
            asset = kept;
            asset.SetActive(true);
        }
        else
        {
            asset = MakeModel(variant, template);
        }

        asset.Transform.LocalPosition = Vector3.Zero;
        // Looked up again after each swap, so a material-only change reaches the model now shown.
        assetMeshRenderer = asset.GetComponentInChildren<MeshRenderer>();
    }

    /// <summary>
    /// Makes the models of <paramref name="variants"/> ahead, hidden, while the level loads: a switch to one of them in
    /// the middle of a run then shows it instead of reading its template and building it.
    /// </summary>
    public void Prepare(IReadOnlyList<string> variants)
    {
        for (var i = 0; i < variants.Count; i++)
        {
            var id = variants[i];
            // Empty ids, ids without a template and variants already built are passed over, so
            // repeated ids or calls add no second model.
            if (string.IsNullOrEmpty(id) || KeptModel(id) is not null || FindAsset(id)?.modelTemplate is not { } template)
            {
                continue;
            }

            var model = MakeModel(id, template);
            if (!ReferenceEquals(model, asset))
            {
                model.SetActive(false);
            }
        }
    }

    private GameObject MakeModel(string id, Template template)
    {
        var model = Instantiate(template, Transform, false);
        model.Tag = PlayerTag;
        models.Add((id, model));
        return model;
    }

    private GameObject? KeptModel(string id)
    {
        for (var i = 0; i < models.Count; i++)
        {
            // A destroyed model does not count as kept, so its variant is built anew on the next
            // request.
            if (models[i].Id == id && models[i].Model.IsAlive())
            {
                return models[i].Model;
            }
        }

        return null;
    }

    private bool IsKept(GameObject model)
    {
        // Compares by reference, so a model assigned from elsewhere is not taken for one of this
        // controller's own.
        for (var i = 0; i < models.Count; i++)
        {
            if (ReferenceEquals(models[i].Model, model))
            {
                return true;
            }
        }

        return false;
    }
}
