/*
 * Solid collisions and trigger overlaps are funnelled into the same two private methods, so
 * listeners cannot tell which kind of contact occurred. Both methods test the detection switch and
 * the other object's tag before anything else happens. Entering can log, vibrate, raise its event
 * and play a sound; leaving only raises its event.
 */
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Physics;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>Raises designer events when an object whose tag is in <see cref="targetTag"/> touches or leaves this one.</summary>
public sealed class ObjectCollide : Component
{
    public string targetTag = string.Empty;
    public bool logCollision = true;
    public bool willVibrate;
    [ContentRef(GameContentKind.Sound)] public string collideSfx = string.Empty;
    public OnObjectCollide OnObjectCollide = new();
    public OnObjectCollide OnObjectExit = new();
    /// <summary>
    /// Read afresh at each contact and not remembered per object: switching it off between touch
    /// and release suppresses the exit event for an object whose entry was already reported.
    /// </summary>
    public bool canDetect = true;

    public void SetCanDetect(bool newCanDetect) => canDetect = newCanDetect;

    protected override void OnCollisionEnter(Collision collision) => Enter(collision.GameObject);

    protected override void OnTriggerEnter(Collider other) => Enter(other.GameObject);

    protected override void OnCollisionExit(Collision collision) => Exit(collision.GameObject);

    protected override void OnTriggerExit(Collider other) => Exit(other.GameObject);

    private void Enter(GameObject other)
    {
        if (!canDetect || !TagText.Accepts(targetTag, other.Tag))
        {
            return;
        }

        if (logCollision)
        {
            Log.Info("{0} collided with {1}", Name, other.Tag);
        }

        if (willVibrate)
        {
            GameManager.VibrateDevice();
        }

        // Listeners run before the sound, so one that calls SetCanDetect(false) here blocks later
        // contacts but not this contact's sound.
        OnObjectCollide.Invoke(other);
        if (!string.IsNullOrEmpty(collideSfx))
        {
            AudioManager.Live?.PlayAudio(collideSfx);
        }
    }

    private void Exit(GameObject other)
    {
        if (canDetect && TagText.Accepts(targetTag, other.Tag))
        {
            OnObjectExit.Invoke(other);
        }
    }
}
