using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Race;

/// <summary>
/// A racer's way to the finish as a bar: full at the start, empty at the line, with the racer's icon moving along
/// it. A racer that starts at the line (or without its references) has no way to measure: the bar shows it there.
/// </summary>
public sealed class RacerProgress : Component
{
    public Image? fillImage;
    public RectTransform? iconTransform;
    public GameObject? finishLine;
    public GameObject? racer;
    public float racerInitDistance;

    private RectTransform? bar;

    protected override void Start()
    {
        racerInitDistance = Distance();
        bar = fillImage?.GetComponent<RectTransform>();
    }

    protected override void FixedUpdate()
    {
        if (fillImage is null || iconTransform is null)
        {
            return;
        }

        var previous = fillImage.fillAmount;
        fillImage.fillAmount = racerInitDistance > 0f ? Distance() / racerInitDistance : 0f;
        var width = bar?.Width ?? 0f;
        iconTransform.anchoredPosition = new Vector2(width * MathF.Abs(previous - 1f), 0f);
    }

    private float Distance() =>
        finishLine is null || racer is null ? 0f : finishLine.Transform.Position.X - racer.Transform.Position.X;
}
