using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Input;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Puzzles.Stacking;

/// <summary>
/// A stacking level's control: the next piece hovers over the stack, of the kind the next requirement asks for,
/// stretching and squashing between two heights; a tap on the field (or Space) drops it as it is. Once the stack
/// holds as many pieces as the turn asks for, or is full, it is served (checked) after a moment's look.
/// </summary>
public sealed class StackDropper : Component
{
    public StackObjectHandler? handler;

    /// <summary>The hovering pieces, one per kind; each one's name holds its kind, as the requirements' ids do.</summary>
    public List<GameObject> pieces = [];
    public float minHeight = 0.4f;
    public float maxHeight = 2f;

    /// <summary>Seconds from the lowest height to the highest and back.</summary>
    public float pulseSeconds = 2.4f;

    /// <summary>The quickest pulse <see cref="Quicken"/> goes down to.</summary>
    public float minPulseSeconds = 1.2f;

    /// <summary>Space between the stack's top and the hovering piece's bottom.</summary>
    public float hoverGap = 0.6f;

    /// <summary>Seconds the served stack stands before it is checked.</summary>
    public float serveDelay = 0.7f;

    /// <summary>Seconds a dropped piece takes to fall from where it hovered onto the stack; none drops meanwhile.</summary>
    public float fallSeconds = 0.15f;
    public Key dropKey = Key.Space;

    /// <summary>Points at the bar of the layer asked for next, beside it at its middle height (its x and z kept).</summary>
    public Transform? nextMarker;
    public BoundEvent onDrop = new();

    [NonSerialized] public float phase;
    [NonSerialized] public bool isActive;
    private float serveLeft = -1f;
    private float fallLeft;
    private GameObject? falling;
    private Vector3 fallFrom;
    private Vector3 fallTo;

    /// <summary>The piece now hovering, or none when the dropper has no pieces.</summary>
    public GameObject? Current { get; private set; }

    /// <summary>True while a served stack waits for its check: no piece drops meanwhile.</summary>
    public bool IsServing => serveLeft >= 0f;

    /// <summary>True while the last dropped piece is still on its way down.</summary>
    public bool IsFalling => fallLeft > 0f;

    /// <summary>The height a piece dropped now would have.</summary>
    public float CurrentHeight => minHeight + ((maxHeight - minHeight) * 0.5f * (1f - MathF.Cos(MathF.Tau * phase)));

    public void SetActive(bool active)
    {
        isActive = active;
        handler?.SetCanAdd(active);
    }

    /// <summary>Makes the pulse quicker by the factor (below 1), down to <see cref="minPulseSeconds"/>: the level's rise.</summary>
    public void Quicken(float factor)
    {
        if (factor > 0f)
        {
            pulseSeconds = MathF.Max(minPulseSeconds, pulseSeconds * factor);
        }
    }

    /// <summary>Drops the hovering piece onto the stack, if the run is on and the stack takes it.</summary>
    public void Drop()
    {
        if (!isActive || IsServing || IsFalling || handler is null || Current is null || !handler.canAddStack || !handler.CanFitStack())
        {
            return;
        }

        var before = handler.stackedObjects.Count;
        handler.AddToStack(Current);
        if (handler.stackedObjects.Count == before)
        {
            return;
        }

        onDrop.Invoke();

        // The stack holds the piece where it belongs at once; only its look starts where it hovered.
        falling = handler.TopObject;
        if (falling.IsAlive() && fallSeconds > 0f)
        {
            fallTo = falling!.Transform.Position;
            fallFrom = Current.Transform.Position;
            falling.Transform.Position = fallFrom;
            fallLeft = fallSeconds;
        }
        if (handler.PiecesAboveBase >= handler.StackRequirements.Count || !handler.CanFitStack())
        {
            serveLeft = serveDelay;
        }
    }

    protected override void Awake() => GameManager.OnPlayerActive.ListenWhileEnabled(this, SetActive);

    protected override void Update()
    {
        // Read before the piece moves on, so that a drop takes the height the player saw.
        if (isActive && (Input.GetKeyDown(dropKey) || (Input.GetMouseButtonDown(0) && !Input.PointerOverUi)))
        {
            Drop();
        }

        Fall();
        if (IsServing)
        {
            serveLeft -= Time.DeltaTime;
            if (serveLeft < 0f)
            {
                handler?.CheckStack();
            }
        }

        if (isActive && !IsServing && pulseSeconds > 0f)
        {
            phase = (phase + (Time.DeltaTime / pulseSeconds)) % 1f;
        }

        Hover();
        Mark();
    }

    private void Fall()
    {
        if (!IsFalling)
        {
            return;
        }

        fallLeft -= Time.DeltaTime;
        if (!falling.IsAlive())
        {
            fallLeft = 0f;
            return;
        }

        var t = fallLeft <= 0f ? 1f : 1f - (fallLeft / fallSeconds);
        falling!.Transform.Position = Vector3.Lerp(fallFrom, fallTo, t * t);
    }

    /// <summary>The piece the next requirement asks for, over the stack at the height it would drop with.</summary>
    private void Hover()
    {
        var next = NextKind();
        Current = null;
        foreach (var piece in pieces)
        {
            var shown = piece.IsAlive() && Current is null && (next is null || piece.Name.Contains(next, StringComparison.Ordinal));
            if (shown)
            {
                Current = piece;
            }
        }

        if (Current is null && pieces.Count > 0 && pieces[0].IsAlive())
        {
            Current = pieces[0];
        }

        foreach (var piece in pieces)
        {
            var show = piece == Current && !IsServing && !IsFalling;
            if (piece.IsAlive() && piece.ActiveSelf != show)
            {
                piece.SetActive(show);
            }
        }

        if (Current is null || handler is null)
        {
            return;
        }

        var height = CurrentHeight;
        var scale = Current.Transform.LocalScale;
        scale.Y = height;
        Current.Transform.LocalScale = scale;
        var top = handler.TopObject;
        var at = handler.Transform.Position;
        if (top.IsAlive())
        {
            at = top!.Transform.Position;
            at.Y += top.Transform.LocalScale.Y / 2f;
        }

        Current.Transform.Position = new Vector3(at.X, at.Y + hoverGap + (height / 2f), at.Z);
    }

    /// <summary>
    /// The bars stand at the stack's own scale from the base's top, so the next one's middle is the base's top, the
    /// heights asked for below it, and half its own.
    /// </summary>
    private void Mark()
    {
        if (nextMarker is null || handler is null)
        {
            return;
        }

        var k = handler.PiecesAboveBase;
        var reqs = handler.StackRequirements;
        var show = isActive && !IsServing && k < reqs.Count;
        if (nextMarker.GameObject.ActiveSelf != show)
        {
            nextMarker.GameObject.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        var y = handler.Transform.Position.Y;
        if (handler.stackedObjects.Count > 0 && handler.stackedObjects[0].IsAlive())
        {
            var first = handler.stackedObjects[0].Transform;
            y = first.Position.Y + (first.LocalScale.Y / 2f);
        }

        for (var i = 0; i < k; i++)
        {
            y += reqs[i].currSizeRequired;
        }

        y += reqs[k].currSizeRequired / 2f;
        var at = nextMarker.Position;
        nextMarker.Position = new Vector3(at.X, y, at.Z);
    }

    private string? NextKind()
    {
        if (handler is null)
        {
            return null;
        }

        var k = handler.PiecesAboveBase;
        var reqs = handler.StackRequirements;
        return k < reqs.Count ? reqs[k].id : null;
    }
}
