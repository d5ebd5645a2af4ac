using System.Globalization;
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Hud;

namespace Glimmerfold.Game.Gameplay.Score;

/// <summary>
/// Shows the streak from 2 on, tilted to a random angle on each change; hides itself when the run ends. With
/// <see cref="popTime"/> set, each change is a short pop: the text swells in beside <see cref="follow"/> (the
/// avatar, where the catch happened), rides along with it and fades out, so the field says it once, then leaves
/// the number to the HUD. Place it on a root canvas with its anchors at the canvas's lower-left corner.
/// </summary>
public sealed class StreakDisplay : Component
{
    private const float SwellTime = 0.15f;
    private const float SwellScale = 1.35f;

    public Text? streakDisplay;
    public float minAngle;
    public float maxAngle;
    public bool showValue = true;
    public string valuePrefix = string.Empty;
    public string valueSuffix = string.Empty;

    /// <summary>What the pop rides beside; none leaves the text where it is authored.</summary>
    public Transform? follow;

    /// <summary>Canvas units from <see cref="follow"/>'s place on screen to the pop's centre.</summary>
    public Vector2 followOffset = new(0f, 170f);

    /// <summary>Seconds a pop stays up; 0 keeps the streak shown until it changes.</summary>
    public float popTime;

    /// <summary>The last part of <see cref="popTime"/>, in seconds, over which the pop fades out.</summary>
    public float fadeTime = 0.3f;

    /// <summary>Canvas units the pop keeps from the canvas's left and right edges, wherever the avatar goes.</summary>
    public float edgeMargin = 48f;

    private RectTransform? rect;
    private Color baseColor = Color.White;
    private float shownFor = float.MaxValue;

    // Texts of streaks, made once for the wording they were made with.
    private ValueTexts? texts;
    private (bool, string?, string?) textsWording;

    public void ChangePrefix(string newPrefix) => valuePrefix = newPrefix;

    public void ChangeSuffix(string newSuffix) => valueSuffix = newSuffix;

    /// <summary>The text for a streak value: empty up to 1, else the prefix, the value (when shown) and the suffix.</summary>
    public string FormatStreak(int streak)
    {
        if (streak <= 1)
        {
            return string.Empty;
        }

        return showValue ? valuePrefix + streak.ToString(CultureInfo.InvariantCulture) + valueSuffix : valuePrefix + valueSuffix;
    }

    /// <summary>True while a pop is on screen (always, once shown, when pops do not time out).</summary>
    public bool IsShowing => streakDisplay.IsAlive() && streakDisplay!.text.Length > 0 && (popTime <= 0f || shownFor < popTime);

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        ScoreManager.UpdatedStreak.ListenWhileEnabled(this, ShowStreak);
        GameManager.OnGameEnd.ListenWhileEnabled(this, HideOnGameEnd);
    }

    // The colour is the theme's by now (it is set when the text is created); the pop fades from it.
    protected override void Start()
    {
        if (streakDisplay.IsAlive())
        {
            baseColor = streakDisplay!.color;
        }
    }

    protected override void OnEnable()
    {
        var streak = ScoreManager.Live?.CurrStreak ?? 0;
        ShowStreak(streak);

        // The streaks a run reaches from here, made while the screen loads rather than at a catch.
        Texts().Warm(Math.Max(0, streak), NumberText.RunAhead);
    }

    protected override void Update()
    {
        if (popTime <= 0f || shownFor >= popTime || !streakDisplay.IsAlive())
        {
            return;
        }

        shownFor += Time.DeltaTime;
        Place();
        var t = streakDisplay!.Transform;
        var swell = shownFor < SwellTime ? Mathx.Lerp(SwellScale, 1f, shownFor / SwellTime) : 1f;
        t.LocalScale = new Vector3(swell, swell, 1f);
        var left = popTime - shownFor;
        var alpha = fadeTime > 0f ? Math.Clamp(left / fadeTime, 0f, 1f) : (left > 0f ? 1f : 0f);
        streakDisplay.color = baseColor with { A = baseColor.A * alpha };
        if (left <= 0f)
        {
            streakDisplay.text = string.Empty;
        }
    }

    private void ShowStreak(int streak)
    {
        if (!streakDisplay.IsAlive())
        {
            return;
        }

        streakDisplay!.text = Texts().Of(streak);
        var angle = Runtime.Random.Range(minAngle, maxAngle);
        streakDisplay.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
        if (popTime > 0f && streak > 1)
        {
            shownFor = 0f;
            streakDisplay.color = baseColor;
            streakDisplay.Transform.LocalScale = new Vector3(SwellScale, SwellScale, 1f);
            Place();
        }
    }

    // The followed object's place on screen, in the canvas's units from its lower-left corner.
    private void Place()
    {
        if (follow is null || follow.GameObject.IsDestroyed || rect is null || Runtime.MainCamera is not { } camera)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(follow.Position);
        var scale = rect.Canvas?.ScaleFactor ?? 1f;
        if (screen.Z <= 0f || scale <= 0f)
        {
            return;
        }

        var at = (new Vector2(screen.X, screen.Y) / scale) + followOffset;

        // An avatar at the field's edge would push half the pop off the screen: it stays whole, inside the margins.
        var half = rect.Size.X * 0.5f;
        var width = rect.Canvas?.Size.X ?? 0f;
        if (width > (2f * (half + edgeMargin)))
        {
            at.X = Math.Clamp(at.X, edgeMargin + half, width - edgeMargin - half);
        }

        rect.anchoredPosition = at;
    }

    private ValueTexts Texts()
    {
        var wording = (showValue, valuePrefix, valueSuffix);
        if (texts is null || wording != textsWording)
        {
            texts ??= new ValueTexts(FormatStreak);
            texts.Forget();
            textsWording = wording;
        }

        return texts;
    }

    private void HideOnGameEnd(bool isWin) => GameObject.SetActive(false);
}
