using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.Tweens;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Gameplay.Score;

namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>
/// One-call operations a designer wires to a level object's events: on the object itself (destroy, detach, small
/// moves and turns) and on the game's managers (score, spawning, win or loss, time scale, sound). Nothing runs per
/// frame; delays are sequences of this component, so they end with its object and stand still at time scale 0.
/// </summary>
public sealed class ObjectUtility : Component
{
    public string id = string.Empty;
    public bool isActive = true;
    public float objectLifetime;
    public float destroyDelay;
    public float tweenTime = 1f;
    public MeshRenderer? meshRenderer;
    public GameObject? vfxObj;
    public Vector3 currPos;
    public Vector3 currRot;

    public void SetActive(bool newActive) => isActive = newActive;

    public void SetPlayerActive(bool isActive) => GameManager.RaisePlayerActive(isActive);

    public void DelayActivatePlayer(float delay) => After(delay, static () => GameManager.RaisePlayerActive(true));

    public void AddScore(int delta)
    {
        if (isActive)
        {
            ScoreManager.Live?.AddScore(delta);
        }
    }

    public void AddScoreMultiplier(int delta) => ScoreManager.Live?.AddScoreMultiplier(delta);

    public void ResetStreak() => ScoreManager.Live?.ResetStreak();

    public void ActivateSpawn() => GameManager.RaiseSpawnActive(true);

    public void DelayedActivateSpawner(float delay) => After(delay, ActivateSpawn);

    public void ResolveGame(bool isWin)
    {
        if (isActive)
        {
            GameManager.Live?.ResolveGame(isWin);
        }
    }

    /// <summary>Loses the run saying why: <paramref name="reason"/> heads the loss panel.</summary>
    public void LoseBecause(string reason)
    {
        if (isActive)
        {
            GameManager.Live?.ResolveGame(false, reason);
        }
    }

    // Deliberately blind to isActive: a scheduled result is kept even if the object is switched off meanwhile.
    public void DelayedWin(float time) => After(time, static () => GameManager.Live?.ResolveGame(true));

    public void DelayedLose(float time) => After(time, static () => GameManager.Live?.ResolveGame(false));

    public void RemoveParent()
    {
        if (isActive)
        {
            Transform.SetParent(null, worldPositionStays: true);
        }
    }

    public void DelayedDisableObject(float delay)
    {
        if (GameObject.ActiveInHierarchy)
        {
            After(delay, () => GameObject.SetActive(false));
        }
    }

    public void DestroyMe(float delay = 0f) => Destroy(GameObject, delay);

    public void DestroyMeWithVfx(float delay = 0f)
    {
        vfxObj?.SetActive(true);
        if (meshRenderer is not null)
        {
            meshRenderer.Enabled = false;
        }

        Destroy(GameObject, delay);
    }

    public void DestroyObject(GameObject? obj) => Destroy(obj, destroyDelay);

    public void PlayAudio([ContentRef(GameContentKind.Sound)] string id) => AudioManager.Live?.PlayAudio(id);

    public void ChangeTimeScale(float newTimeScale) => GameManager.ChangeTimeScale(newTimeScale);

    public void MoveObjectX(float delta) => MoveBy(new Vector3(delta, 0f, 0f));

    public void MoveObjectY(float delta) => MoveBy(new Vector3(0f, delta, 0f));

    public void MoveObjectZ(float delta) => MoveBy(new Vector3(0f, 0f, delta));

    public void RotateObjectX(float delta) => RotateBy(new Vector3(delta, 0f, 0f));

    public void RotateObjectY(float delta) => RotateBy(new Vector3(0f, delta, 0f));

    /// <summary>Schedules this object's end a lifetime after the player becomes active; the earliest schedule wins.</summary>
    public void StartDestroy(bool active)
    {
        if (active && objectLifetime > 0f)
        {
            Destroy(GameObject, objectLifetime);
        }
    }

    protected override void Awake() => GameManager.OnPlayerActive.ListenWhileEnabled(this, StartDestroy);

    protected override void Start() => meshRenderer ??= GetComponent<MeshRenderer>();

    // The move starts from wherever the object is now, a running tween included, so quick repeats can fall short.
    private void MoveBy(Vector3 delta)
    {
        currPos = Transform.Position + delta;
        Transform.TweenMove(currPos, tweenTime);
    }

    private void RotateBy(Vector3 delta)
    {
        currRot = Transform.LocalEulerAngles + delta;
        Transform.TweenRotate(Mathx.Euler(currRot), tweenTime);
    }

    private void After(float delay, Action action) => StartSequence(AfterCR(delay, action));

    private static IEnumerator<Wait> AfterCR(float delay, Action action)
    {
        yield return Wait.Seconds(delay);
        action();
    }
}
