using System.Globalization;
using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Game.Levels.Streaming;

/// <summary>
/// A track that builds itself ahead of whatever leaves its sections' triggers: each spawn appends the next section
/// one <see cref="spawnDistance"/> further on (a bonus section every <see cref="bonusEvery"/>th, the final one at
/// <see cref="endLevel"/>), removes the oldest a while later, and carries the persistent objects (a backdrop) along.
/// It knows nothing of who runs on it.
/// </summary>
public sealed class SceneLevelController : Component
{
    /// <summary>How long a spawn holds off the next one, so two triggers left together add one section.</summary>
    public const float SpawnCooldown = 1f;

    public string prefixName = "Level ";
    public Vector3 spawnDistance;
    public Transform? initialTransform;
    public List<Template> levelTemplates = [];
    public int bonusEvery = 3;
    public Template? bonusLevel;
    public List<GameObject> persistentObjectToAdjust = [];
    public List<Vector3> persistentObjectOffset = [];
    public int destroyAfterLevel = 2;
    public float destroyDelay = 5f;
    public int endLevel = -1;
    public Template? endObject;
    public List<GameObject> instantiatedLevels = [];
    public int currLevel = 1;
    public int levelOffset;
    public bool canSpawn = true;
    public bool hasEnded;
    public string area = string.Empty;

    public int Level => currLevel;

    public int LevelIndex => currLevel - 1;

    public string DisplayLevel => prefixName + currLevel.ToString(CultureInfo.InvariantCulture);

    /// <summary>The name of the second section present: the one after the oldest.</summary>
    public string NextLevelId => instantiatedLevels.Count >= 2 && instantiatedLevels[1].IsAlive() ? instantiatedLevels[1].Name : string.Empty;

    public bool IsEndLevel() => endLevel > 0 && currLevel + levelOffset >= endLevel;

    public void SpawnLevel()
    {
        if (!canSpawn || hasEnded)
        {
            return;
        }

        currLevel++;
        canSpawn = false;
        StartSequence(CooldownCR());
        var n = currLevel + levelOffset;
        var position = StartPosition + (spawnDistance * (n - 1));

        // An empty list is no ordinary section, not a failure: the bonus or final section may still stand in.
        var template = levelTemplates.Count > 0 ? levelTemplates[Runtime.Random.Range(0, levelTemplates.Count)] : null;
        if (bonusEvery > 0 && n % bonusEvery == 0 && bonusLevel is not null)
        {
            template = bonusLevel;
        }

        if (endLevel > 0 && n >= endLevel && endObject is not null)
        {
            template = endObject;
            hasEnded = true;
        }

        if (template is null)
        {
            // Nothing placed, so nothing behind is removed and the backdrop stays by the last section.
            Log.Error("{0}: no section to place as number {1}: no section templates, and neither the bonus nor the final section applies", GameObject.Path, n);
            return;
        }

        instantiatedLevels.Add(Instantiate(template, position, Quaternion.Identity));

        if (currLevel >= destroyAfterLevel)
        {
            StartSequence(RemoveOldestCR());
        }

        for (var i = 0; i < persistentObjectToAdjust.Count && i < persistentObjectOffset.Count; i++)
        {
            if (persistentObjectToAdjust[i].IsAlive())
            {
                persistentObjectToAdjust[i].Transform.Position = persistentObjectOffset[i] + (spawnDistance * (currLevel - 1));
            }
        }
    }

    protected override void Awake()
    {
        // Listened to, and deliberately nothing done: the track stays as it is when the level ends.
        LevelManager.OnGameEnd.ListenWhileEnabled(this, static _ => { });
        levelOffset = instantiatedLevels.Count - 1;
        for (var i = 0; i < persistentObjectToAdjust.Count; i++)
        {
            persistentObjectOffset.Add(persistentObjectToAdjust[i].IsAlive() ? persistentObjectToAdjust[i].Transform.Position : Vector3.Zero);
        }
    }

    // Section 1 lies at the initial transform; without one, at the controller itself.
    private Vector3 StartPosition => initialTransform is { GameObject.IsDestroyed: false } ? initialTransform.Position : Transform.Position;

    private IEnumerator<Wait> CooldownCR()
    {
        yield return Wait.Seconds(SpawnCooldown);
        canSpawn = true;
    }

    private IEnumerator<Wait> RemoveOldestCR()
    {
        yield return Wait.Seconds(destroyDelay);
        if (instantiatedLevels.Count > 0)
        {
            var oldest = instantiatedLevels[0];
            instantiatedLevels.RemoveAt(0);
            Destroy(oldest);
        }
    }
}
