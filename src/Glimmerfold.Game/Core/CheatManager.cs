/*
 * Holds the flag that lets GameManager.ShowRatePopup skip its cooldown, and a pause switch built
 * on the time scale.
 */
using Glimmerfold.Engine.Input;

namespace Glimmerfold.Game.Core;

/// <summary>Debug flags toggled by the debug tools; the lifecycle reads <see cref="ignoreRatingCooldown"/>.</summary>
public sealed class CheatManager : BaseManager<CheatManager>
{
    public Key cursorToggle = Key.None;
    public Key pauseToggle = Key.P;
    public bool ignoreRatingCooldown;
    public float oldTimeScale = 1f;

    public void ResetValues() => ignoreRatingCooldown = false;

    public void ToggleEditorPause()
    {
        if (Time.TimeScale > 0f)
        {
            // Kept before zeroing, so a game running at 0.5 resumes at 0.5.
            oldTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        else
        {
            Time.TimeScale = oldTimeScale;
        }
    }
}
