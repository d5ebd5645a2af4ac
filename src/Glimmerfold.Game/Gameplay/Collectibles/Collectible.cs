using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Race;

namespace Glimmerfold.Game.Gameplay.Collectibles;

/// <summary>
/// Something placed on the track that an object with one of <see cref="targetTags"/> collects by touching it: it
/// spins while on screen, and on collection plays its sound, shows its effect and goes.
/// </summary>
public class Collectible : Component
{
    public List<string> targetTags = [];
    public Vector3 rotateSpeed;
    public int scoreVal;
    [ContentRef(GameContentKind.Sound)] public string sfxId = string.Empty;
    public bool flickerTarget;
    public GameObject? vfxEffect;
    public float vfxTime;
    public BoundEvent onHit = new();
    public MeshRenderer? meshRenderer;
    public Renderer? collectRenderer;
    public RaceManager? raceManager;

    private bool collected;

    /// <summary>
    /// Whether it has been collected. It is collected once: while its effect plays its collider is still there, and
    /// a further touch must not pay or tick off the list again.
    /// </summary>
    public bool IsCollected => collected;

    protected override void Start()
    {
        meshRenderer ??= GetComponentInChildren<MeshRenderer>();
        raceManager = Runtime.FindObjectOfType<RaceManager>();
        collectRenderer ??= meshRenderer;
    }

    protected override void FixedUpdate()
    {
        if (collectRenderer is { Enabled: true } r && !collected && r.IsVisible)
        {
            Transform.LocalEulerAngles += rotateSpeed * Time.DeltaTime;
        }
    }

    protected override void OnCollisionEnter(Collision collision) => OnHit(Toucher(collision.Collider));

    protected override void OnTriggerEnter(Collider other) => OnHit(Toucher(other));

    public virtual void OnHit(GameObject go)
    {
        if (collected || !targetTags.Contains(go.Tag))
        {
            return;
        }

        collected = true;
        if (!string.IsNullOrEmpty(sfxId) && AudioManager.Live is { } audio && RaceAudio.Heard(raceManager, go))
        {
            audio.PlayAudio(sfxId);
        }

        onHit.Invoke();
        if (vfxEffect is null)
        {
            Destroy(GameObject);
            return;
        }

        if (meshRenderer is not null)
        {
            meshRenderer.Enabled = false;
        }

        vfxEffect.SetActive(true);
        Destroy(GameObject, vfxTime);
    }

    private static GameObject Toucher(Collider other) => other.AttachedRigidbody?.GameObject ?? other.GameObject;
}
