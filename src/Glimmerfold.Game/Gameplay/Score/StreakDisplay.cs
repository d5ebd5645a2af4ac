using System.Globalization;
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Gameplay.Hud;

namespace Glimmerfold.Game.Gameplay.Score;

/// <summary>Shows the streak from 2 on, tilted to a random angle on each change; hides itself when the run ends.</summary>
public sealed class StreakDisplay : Component
{
    public Text? streakDisplay;
    public float minAngle;
    public float maxAngle;
    public bool showValue = true;
    public string valuePrefix = string.Empty;
    public string valueSuffix = string.Empty;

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

    protected override void Awake()
    {
        ScoreManager.UpdatedStreak.ListenWhileEnabled(this, ShowStreak);
        GameManager.OnGameEnd.ListenWhileEnabled(this, HideOnGameEnd);
    }

    protected override void OnEnable()
    {
        var streak = ScoreManager.Live?.CurrStreak ?? 0;
        ShowStreak(streak);

        // The streaks a run reaches from here, made while the screen loads rather than at a catch.
        Texts().Warm(Math.Max(0, streak), NumberText.RunAhead);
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
