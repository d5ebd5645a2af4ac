using Glimmerfold.Engine.Physics;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Hooks run in this order: <see cref="Awake"/> (once, on first activation
/// of the object), <see cref="OnEnable"/>, <see cref="Start"/> (once, before the first update), then every frame
/// <see cref="FixedUpdate"/> per physics step, <see cref="Update"/>, <see cref="LateUpdate"/>; and
/// <see cref="OnDisable"/> / <see cref="OnDestroy"/> on the way out. Every hook is called guarded: an exception is
/// logged with the object's path and the frame goes on.
/// </summary>
public abstract partial class Component
{
    private bool enabled = true;
    internal List<Sequence>? sequences;
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int lateSlot = -1;
    private List<IEnableBound>? bound;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public Runtime Runtime => GameObject.Runtime;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public GameTime Time => GameObject.Runtime.Time;

    public Input.InputState Input => GameObject.Runtime.Input;

    public bool IsDestroyed => Stage == ComponentStage.Destroyed;

    /// <summary>Where the component is in its life; it only moves forward (see <see cref="ComponentStage"/>).</summary>
    internal ComponentStage Stage { get; private set; }

    internal bool AwakeCalled => Stage >= ComponentStage.Awoken;

    internal bool Started => Stage >= ComponentStage.Started;

    /// <summary>True while the component receives OnEnable/updates: enabled, awake and its object active.</summary>
    internal bool IsLive { get; set; }

    /// <summary>Disabling stops updates and calls OnDisable; sequences keep running, as they belong to the object.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            GameObject?.Runtime.RefreshLive(this);
            GameObject?.UiNode?.Note(UI.UiChange.Inputs);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject is { ActiveInHierarchy: true } && !IsDestroyed;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }


    // The runtime and engine systems call hooks through these, so hooks can stay protected in every assembly.
    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable()
    {
        if (bound is not null)
        {
            for (var i = 0; i < bound.Count; i++)
            {
                bound[i].OwnerEnabled(this);
            }
        }

        OnEnable();
    }

    internal void InvokeStart() => Start();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable()
    {
        try
        {
            OnDisable();
        }
        finally
        {
            // A failing OnDisable still lets go of what was bound; the failure itself is reported by the caller.
            if (bound is not null)
            {
                for (var i = bound.Count - 1; i >= 0; i--)
                {
                    bound[i].OwnerDisabled(this);
                }
            }
        }
    }

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void InvokeOnApplicationQuit() => OnApplicationQuit();

    internal void InvokeOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void InvokeOnCollisionStay(Collision collision) => OnCollisionStay(collision);

    internal void InvokeOnCollisionExit(Collision collision) => OnCollisionExit(collision);

    internal void InvokeOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void InvokeOnTriggerStay(Collider other) => OnTriggerStay(other);

    internal void InvokeOnTriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>
    /// Ties <paramref name="part"/> to this component's enabled state from now on (see <see cref="IEnableBound"/>);
    /// bound while the component is already enabled, it is enabled at once. Bind once, in Awake: binding is the one
    /// step that allocates, enabling and disabling never do.
    /// </summary>
    public void BindToEnabled(IEnableBound part)
    {
        (bound ??= []).Add(part);
        if (IsLive)
        {
            part.OwnerEnabled(this);
        }
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>
    /// Starts a timed sequence on this component. It runs synchronously up to its first wait, then advances once
    /// per frame; it ends with the object (deactivation or destruction), never resuming after reactivation.
    /// </summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Runtime.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && ReferenceEquals(sequence.Owner, this))
        {
            sequence.Stop();
        }
    }

    public void StopAllSequences() => Runtime.Sequences.StopAll(this);

    public void Destroy(GameObject? target, float delaySeconds = 0f) => target?.Runtime.Destroy(target, delaySeconds);

    public void Destroy(Component? target) => target?.Runtime.DestroyComponent(target);

    public override string ToString() => $"{GameObject?.Path ?? "<detached>"} ({GetType().Name})";

    /// <summary>Moves the stage on; a step back is ignored, so a late hook cannot revive a destroyed component.</summary>
    internal void Advance(ComponentStage stage)
    {
        if (stage > Stage)
        {
            Stage = stage;
        }
    }

    internal void InvokeGuarded(Action<Component> hook, string hookName)
    {
        try
        {
            hook(this);
        }
        catch (Exception ex)
        {
            ReportHookFailure(ex, hookName);
        }
    }

    internal void ReportHookFailure(Exception ex, string hookName) =>
        Guard.Report(ex, GetType().Name + "." + hookName, GameObject?.Path ?? "?");
}
