using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Levels;

/// <summary>
/// The level table: unique ids, a scene for every level (that it exists, the reference check sees), a name to show
/// and requirements that can be met, a kind the game knows and a balance band of the right shape.
/// </summary>
public sealed class LevelTableCheck : RecordTableCheck<LevelDatabase, LevelData>
{
    protected override void CheckRecord(ContentCheckContext context, string file, string path, LevelData record)
    {
        if (string.IsNullOrWhiteSpace(record.sceneName))
        {
            context.Report(file, path + ".sceneName", "no scene to open");
        }

        if (string.IsNullOrWhiteSpace(record.levelName))
        {
            context.Report(file, path + ".levelName", "no name to show");
        }

        if (record.kind.Length > 0 && !LevelKinds.All.Contains(record.kind))
        {
            context.Report(file, path + ".kind", $"no kind \"{record.kind}\"; the kinds are: {string.Join(", ", LevelKinds.All)}");
        }

        foreach (var (field, message) in record.band?.Problems() ?? [])
        {
            context.Report(file, $"{path}.band.{field}", message);
        }

        var reqs = record.rating?.m_scoreReqs;
        if (reqs is null || reqs.Count == 0)
        {
            context.Report(file, path + ".rating.m_scoreReqs", "no score requirement: the level could never be won");
            return;
        }

        for (var i = 0; i < reqs.Count; i++)
        {
            if (reqs[i] <= 0 || (i > 0 && reqs[i] < reqs[i - 1]))
            {
                context.Report(file, $"{path}.rating.m_scoreReqs[{i}]", "requirements must be above 0 and must not fall");
            }
        }
    }
}
