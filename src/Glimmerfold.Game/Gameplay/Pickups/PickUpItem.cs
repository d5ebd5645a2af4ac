using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Particles;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.Spawning;

namespace Glimmerfold.Game.Gameplay.Pickups;

/// <summary>
/// A pickup on the field: touched by the player it gives its record's item, wears its cosmetic piece or becomes
/// the run's main active item; a swap station trades the worn piece for the one it offers and stays. A pickup the
/// spawner dropped goes back to its pool when its time is up or it was taken, and comes back fresh for a later drop.
/// </summary>
public sealed class PickUpItem : Component, IPoolable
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
    private string playName = string.Empty;
    private string parkedName = string.Empty;
    private bool started;
    private bool inPlay = true;
    private float lifeLeft;
    private float coolLeft;
    private float goneIn = -1f;

    public void Initialize(PickUpData newPickUpData)
    {
        pickUpData = newPickUpData;
        if (started)
        {
            ShowIcons();
        }
    }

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
        coolLeft = ContactCooldown;
        onPickUp.Invoke();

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

        ShowAll(false);
        goneIn = destroyDelay;
    }

    void IPoolable.OnRespawn()
    {
        GameObject.Name = playName;
        ShowAll(true);
        if (vfx.IsAlive())
        {
            vfx!.SetActive(false);
        }

        canInteract = true;
        BeginLife();
    }

    /// <summary>
    /// Parked, a pickup goes by another name, so that what looks for a pickup by name (an input script) finds one
    /// in play, never one waiting far below the field; and it shows nothing there, its icons blank until the next
    /// record is shown.
    /// </summary>
    void IPoolable.OnPark()
    {
        inPlay = false;
        GameObject.Name = parkedName;
        ShowAll(false);
        for (var i = 0; i < icons.Count; i++)
        {
            if (icons[i].IsAlive())
            {
                icons[i].sprite = null;
            }
        }
    }

    protected override void Awake()
    {
        playName = GameObject.Name;
        parkedName = playName + " (parked)";
    }

    protected override void Start()
    {
        started = true;
        itemManager = ItemManager.Live;
        inventory = Runtime.FindObjectOfType<InventoryController>();
        if (GetComponent<PooledObject>() is not { IsParked: true })
        {
            ShowIcons();
            BeginLife();
        }
    }

    protected override void Update()
    {
        if (!inPlay)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (coolLeft > 0f && (coolLeft -= dt) <= 0f)
        {
            canInteract = true;
        }

        if (goneIn >= 0f && (goneIn -= dt) <= 0f)
        {
            Leave();
            return;
        }

        if (lifeLeft > 0f && (lifeLeft -= dt) <= 0f)
        {
            Leave();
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

    /// <summary>A life on the field: a lifetime of 0 or less never runs out.</summary>
    private void BeginLife()
    {
        inPlay = true;
        lifeLeft = objLifetime;
        goneIn = -1f;
        coolLeft = 0f;
    }

    private void Leave()
    {
        inPlay = false;
        PooledObject.Despawn(GameObject);
    }

    private void ShowAll(bool shown)
    {
        if (modelRender.IsAlive())
        {
            modelRender!.Enabled = shown;
        }

        for (var i = 0; i < icons.Count; i++)
        {
            if (icons[i].IsAlive())
            {
                icons[i].Enabled = shown;
            }
        }
    }
}
