using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Levels;

/// <summary>
/// The level table: unique ids, a scene for every level (that it exists, the reference check sees), a name to show
/// and requirements that can be met.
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
