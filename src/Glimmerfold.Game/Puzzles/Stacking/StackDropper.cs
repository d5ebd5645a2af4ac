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

    /// <summary>Space between the stack's top and the hovering piece's bottom.</summary>
    public float hoverGap = 0.6f;

    /// <summary>Seconds the served stack stands before it is checked.</summary>
    public float serveDelay = 0.7f;
    public Key dropKey = Key.Space;
    public BoundEvent onDrop = new();

    [NonSerialized] public float phase;
    [NonSerialized] public bool isActive;
    private float serveLeft = -1f;

    /// <summary>The piece now hovering, or none when the dropper has no pieces.</summary>
    public GameObject? Current { get; private set; }

    /// <summary>True while a served stack waits for its check: no piece drops meanwhile.</summary>
    public bool IsServing => serveLeft >= 0f;

    /// <summary>The height a piece dropped now would have.</summary>
    public float CurrentHeight => minHeight + ((maxHeight - minHeight) * 0.5f * (1f - MathF.Cos(MathF.Tau * phase)));

    public void SetActive(bool active)
    {
        isActive = active;
        handler?.SetCanAdd(active);
    }

    /// <summary>Drops the hovering piece onto the stack, if the run is on and the stack takes it.</summary>
    public void Drop()
    {
        if (!isActive || IsServing || handler is null || Current is null || !handler.canAddStack || !handler.CanFitStack())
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
        phase = 0f;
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
            if (piece.IsAlive() && piece.ActiveSelf != (piece == Current && !IsServing))
            {
                piece.SetActive(piece == Current && !IsServing);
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
