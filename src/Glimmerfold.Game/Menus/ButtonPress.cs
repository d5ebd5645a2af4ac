using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;

namespace Glimmerfold.Game.Menus;

/// <summary>
/// Makes a button answer the finger: while it is held it sinks to <see cref="pressedScale"/>, and the press plays
/// the button sound. It watches the button's state instead of taking pointer events, so the button keeps them.
/// </summary>
public sealed class ButtonPress : Component
{
    public Button? button;

    public float pressedScale = 0.94f;

    /// <summary>How quickly the scale follows (per second of real time, so a paused game still answers).</summary>
    public float speed = 30f;

    [ContentRef(GameContentKind.Sound)]
    public string pressSound = AudioIds.Button;

    private Vector3 restScale = Vector3.One;
    private bool wasPressed;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        restScale = Transform.LocalScale;
    }

    protected override void OnDisable()
    {
        wasPressed = false;
        Transform.LocalScale = restScale;
    }

    protected override void Update()
    {
        if (!button.IsAlive())
        {
            return;
        }

        var pressed = button!.State == SelectionState.Pressed;
        if (pressed && !wasPressed && pressSound.Length > 0)
        {
            AudioManager.ButtonSFX(pressSound);
        }

        wasPressed = pressed;
        var target = pressed ? restScale * pressedScale : restScale;
        var current = Transform.LocalScale;
        if (current == target)
        {
            return;
        }

        var t = Math.Clamp(speed * Time.UnscaledDeltaTime, 0f, 1f);
        var next = Vector3.Lerp(current, target, t);
        Transform.LocalScale = Vector3.DistanceSquared(next, target) < 1e-6f ? target : next;
    }
}
