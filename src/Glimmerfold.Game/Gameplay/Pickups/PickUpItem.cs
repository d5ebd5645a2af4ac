using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Particles;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Game.Economy;

namespace Glimmerfold.Game.Gameplay.Pickups;

/// <summary>
/// A pickup on the field: touched by the player it gives its record's item, wears its cosmetic piece or becomes
/// the run's main active item; a swap station trades the worn piece for the one it offers and stays.
/// </summary>
public sealed class PickUpItem : Component
{
    /// <summary>How long a pickup ignores contacts after one, so a body resting on it is not served twice.</summary>
    public const float ContactCooldown = 0.2f;

    public PickUpData? pickUpData;
    public float objLifetime = 20f;
    [ContentRef(ContentKind.Tag)]
    public string targetTag = "Player";
    public float destroyDelay = 0.6f;
    public GameObject? vfx;
    public Renderer? modelRender;

    /// <summary>The pictures that show the offer; a pickup lives in the world, so they are sprites.</summary>
    public List<SpriteRenderer> icons = [];
    public BoundEvent onPickUp = new();
    public bool canInteract = true;

    private ItemManager? itemManager;
    private InventoryController? inventory;
    private string replacedId = string.Empty;

    public void Initialize(PickUpData newPickUpData) => pickUpData = newPickUpData;

    /// <summary>Every icon shows the record's offer; an empty icon id leaves them as they are.</summary>
    public void ShowIcons()
    {
        if (pickUpData is null || string.IsNullOrEmpty(pickUpData.targetIcon) || itemManager is null)
        {
            return;
        }

        var sprite = itemManager.GetIcon(pickUpData.targetIcon);
        for (var i = 0; i < icons.Count; i++)
        {
            if (icons[i].IsAlive())
            {
                icons[i].sprite = sprite;
            }
        }
    }

    /// <summary>A contact by an object of <see cref="targetTag"/>; ignored while the pickup cools down.</summary>
    public void Collect()
    {
        if (!canInteract || pickUpData is null)
        {
            return;
        }

        canInteract = false;
        onPickUp.Invoke();
        StartSequence(CoolDown());

        replacedId = string.Empty;
        if (itemManager is not null && !pickUpData.useAsMainActive)
        {
            if (!string.IsNullOrEmpty(pickUpData.pickUpNewModelId))
            {
                itemManager.SetNewPlayerSlot(pickUpData.pickUpNewModelId, OnReplaced);
            }

            if (!string.IsNullOrEmpty(pickUpData.pickUpId))
            {
                itemManager.AddItem(pickUpData.pickUpId, pickUpData.pickUpAmount, pickUpData.saveThisItem);
            }
        }

        if (pickUpData.useAsMainActive && !string.IsNullOrEmpty(pickUpData.pickUpId) && inventory.IsAlive())
        {
            inventory!.SetAsMainActiveItem(pickUpData.pickUpId, pickUpData.targetIcon);
        }

        PlayEffect();
        if (pickUpData.swapOnContact)
        {
            Swap();
            return;
        }

        if (modelRender.IsAlive())
        {
            modelRender!.Enabled = false;
        }

        for (var i = 0; i < icons.Count; i++)
        {
            if (icons[i].IsAlive())
            {
                icons[i].Enabled = false;
            }
        }

        Destroy(GameObject, destroyDelay);
    }

    protected override void Start()
    {
        itemManager = ItemManager.Live;
        inventory = Runtime.FindObjectOfType<InventoryController>();
        ShowIcons();
        if (objLifetime > 0f)
        {
            Destroy(GameObject, objLifetime);
        }
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other.GameObject);

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.GameObject);

    private void Touch(GameObject? other)
    {
        if (other is not null && other.CompareTag(targetTag))
        {
            Collect();
        }
    }

    private void OnReplaced(string oldId) => replacedId = oldId;

    /// <summary>
    /// The station now offers what the player took off. With nothing taken off (an empty slot) or a piece the
    /// catalogue does not know, there is no icon to show for it, so the offer stays as it was.
    /// </summary>
    private void Swap()
    {
        if (pickUpData is null || itemManager is null || string.IsNullOrEmpty(replacedId))
        {
            return;
        }

        var replaced = itemManager.ItemDB.Find(i => i.ID == replacedId);
        if (replaced is null)
        {
            return;
        }

        pickUpData.ChangeModelId(replaced.ID);
        pickUpData.ChangeTargetIcon(replaced.ItemIcon);
        ShowIcons();
    }

    private void PlayEffect()
    {
        if (!vfx.IsAlive())
        {
            return;
        }

        var system = vfx!.GetComponent<ParticleSystem>() ?? vfx.GetComponentInChildren<ParticleSystem>();
        system?.Clear();
        vfx.SetActive(true);
        system?.Play();
    }

    private IEnumerator<Wait> CoolDown()
    {
        yield return Wait.Seconds(ContactCooldown);
        canInteract = true;
    }
}
