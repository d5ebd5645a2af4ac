using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Score;

namespace Glimmerfold.Game.Puzzles.Stacking;

/// <summary>
/// A stack of pieces on a base and the turn's requirements: a random sequence of kinds and heights, bottom first.
/// A checked stack that meets them scores a point and draws new ones; either way the stack goes back to its base.
/// A piece's height is its local y scale; the stack's size is the sum of them, the base's included.
/// </summary>
public sealed class StackObjectHandler : Component
{
    // Heights are drawn from here up; once less than this is left, the turn asks for nothing more.
    public const float MinDrawnHeight = 0.5f;

    public float maxStackSize = 5f;
    public int stackRequirementCount = 3;
    public float allowedReqErrorMargin = 0.1f;
    public List<StackRequirement> possibleRequirements = [];
    public List<StackRequirement> stackRequirements = [];
    public GameObject? cupBase;
    public ObjectStack? stacker;
    public StackRequirementDisplay? stackReqDisplay;
    public List<GameObject> stackedObjects = [];
    public bool canAddStack;

    /// <summary>Raised after a checked stack scored, before it is cleared: the level's cheer.</summary>
    public BoundEvent onStackMet = new();

    /// <summary>Raised after a checked stack missed, before it is cleared.</summary>
    public BoundEvent onStackMissed = new();

    /// <summary>The piece on top, or none on an empty stack.</summary>
    public GameObject? TopObject => stackedObjects.Count > 0 ? stackedObjects[^1] : null;

    public IReadOnlyList<StackRequirement> StackRequirements => stackRequirements;

    /// <summary>Pieces on the stack above its base.</summary>
    public int PiecesAboveBase => Math.Max(0, stackedObjects.Count - 1);

    public float StackSize
    {
        get
        {
            var size = 0f;
            foreach (var piece in stackedObjects)
            {
                if (piece.IsAlive())
                {
                    size += piece.Transform.LocalScale.Y;
                }
            }

            return size;
        }
    }

    public bool CanFitStack() => StackSize < maxStackSize;

    /// <summary>The top piece's height, or 0 on an empty stack.</summary>
    public float GetTopObjectSize() => TopObject is { } top && top.IsAlive() ? top.Transform.LocalScale.Y : 0f;

    public void SetCanAdd(bool newCanAdd) => canAddStack = newCanAdd;

    public void AddToStack(GameObject? go)
    {
        if (!canAddStack || !CanFitStack() || !go.IsAlive())
        {
            return;
        }

        var copy = Instantiate(go!, Transform);
        if (stackedObjects.Count == 0)
        {
            copy.Transform.Position = Transform.Position;
        }
        else if (stacker is null)
        {
            return;
        }
        else
        {
            stacker.StackObject(TopObject, copy);
        }

        stackedObjects.Add(copy);
        if (StackSize >= maxStackSize)
        {
            HandleOverflow();
        }
    }

    /// <summary>Shrinks the top piece so that the stack is exactly full, and seats it again on the one below.</summary>
    public void HandleOverflow()
    {
        if (TopObject is not { } top || !top.IsAlive())
        {
            return;
        }

        var scale = top.Transform.LocalScale;
        scale.Y -= StackSize - maxStackSize;
        top.Transform.LocalScale = scale;
        if (stacker is not null && stackedObjects.Count >= 2)
        {
            stacker.StackObject(stackedObjects[^2], top);
        }
    }

    public void CheckStack()
    {
        if (Meets())
        {
            ScoreManager.Live?.AddScore(1);
            onStackMet.Invoke();
            DrawRequirements();
        }
        else
        {
            GameManager.VibrateDevice();
            onStackMissed.Invoke();
        }

        for (var i = 1; i < stackedObjects.Count; i++)
        {
            Destroy(stackedObjects[i]);
        }

        stackedObjects.Clear();
        if (cupBase.IsAlive())
        {
            stackedObjects.Add(cupBase!);
        }
    }

    /// <summary>
    /// This turn's sequence: the pool shuffled once per piece and its first record taken, then heights drawn bottom
    /// first within what the stack has left. A record whose largest height is 0.5 or less keeps the height it has.
    /// Once less than 0.5 is left the sequence ends there: a height drawn from an inverted range would be one no
    /// stack can meet, and a missed stack keeps its requirements, so the level could never be won.
    /// </summary>
    public void DrawRequirements()
    {
        stackRequirements.Clear();
        var random = Runtime.Random;
        for (var n = 0; n < stackRequirementCount && possibleRequirements.Count > 0; n++)
        {
            stackRequirements.Add(Utilities.RandomizeList(possibleRequirements, random)[0]);
        }

        var remaining = maxStackSize;
        for (var k = 0; k < stackRequirements.Count; k++)
        {
            var req = stackRequirements[k];
            if (req.maxSizeRequired > MinDrawnHeight)
            {
                if (remaining < MinDrawnHeight)
                {
                    stackRequirements.RemoveRange(k, stackRequirements.Count - k);
                    break;
                }

                req.SetSizeReq(random.Range(MinDrawnHeight, MathF.Min(remaining, req.maxSizeRequired)));
            }

            remaining -= MathF.Round(req.currSizeRequired, 2, MidpointRounding.ToEven);
        }

        if (stackReqDisplay.IsAlive())
        {
            stackReqDisplay!.ShowRequirements(stackRequirements);
        }
    }

    protected override void Start() => DrawRequirements();

    /// <summary>
    /// Every piece above the base, in order, of its requirement's kind and within the margin of its height (both
    /// ends left out); fewer pieces than requirements pass when all match, more never do.
    /// </summary>
    private bool Meets()
    {
        var pieces = stackedObjects.Count - 1;
        if (pieces < 1 || pieces > stackRequirements.Count)
        {
            return false;
        }

        for (var k = 0; k < pieces; k++)
        {
            var piece = stackedObjects[k + 1];
            var req = stackRequirements[k];
            if (!piece.IsAlive() || !piece.Name.Contains(req.id, StringComparison.Ordinal))
            {
                return false;
            }

            var h = piece.Transform.LocalScale.Y;
            if (!(h > req.currSizeRequired - allowedReqErrorMargin && h < req.currSizeRequired + allowedReqErrorMargin))
            {
                return false;
            }
        }

        return true;
    }
}
