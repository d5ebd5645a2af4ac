using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Tweens;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Menus;

/// <summary>
/// A popup's entrance: its frame grows from <see cref="fromScale"/> and fades in while the scrim behind it darkens
/// what is underneath. It runs on real time, so a popup that pauses the game (Settings) still opens smoothly.
/// </summary>
public sealed class PopupOpen : Component
{
    /// <summary>The image that dims the screen behind the popup; it fades to its authored colour.</summary>
    public Image? scrim;

    public float seconds = 0.22f;

    public float fromScale = 0.86f;

    private CanvasGroup? group;
    private float scrimAlpha = -1f;

    /// <summary>The entrance has played to its end.</summary>
    public bool IsOpen { get; private set; }

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        if (scrim.IsAlive())
        {
            scrimAlpha = scrim!.color.A;
        }
    }

    protected override void OnEnable()
    {
        IsOpen = false;
        var rest = Transform.LocalScale;
        Show(0f, rest);
        Tween.Float(this, 0f, 1f, seconds, k => Show(k, rest), "open")
            .SetEase(Ease.OutCubic)
            .SetUpdate(TweenUpdate.Unscaled)
            .OnComplete(() =>
            {
                Show(1f, rest);
                IsOpen = true;
            });
    }

    private void Show(float k, Vector3 rest)
    {
        if (group is not null)
        {
            group.alpha = k;
        }

        Transform.LocalScale = rest * (fromScale + ((1f - fromScale) * k));
        if (scrimAlpha >= 0f && scrim.IsAlive())
        {
            var c = scrim!.color;
            scrim.color = c with { A = scrimAlpha * k };
        }
    }
}
