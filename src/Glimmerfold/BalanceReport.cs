using System.Text.Json;
using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Autoplay;
using Glimmerfold.Game.Levels;

namespace Glimmerfold;

/// <summary>
/// --balance-table: the balance table of a folder of autoplayed runs' status lines (tools/balance.sh writes one file
/// per run), a row for every level of the level table.
/// </summary>
public static class BalanceReport
{
    /// <summary>The level table's file name.</summary>
    public const string LevelTable = "LevelDB";

    public static int Print(string contentRoot, string folder, TextWriter stdout, TextWriter stderr)
    {
        if (!Directory.Exists(folder))
        {
            stderr.WriteLine($"glimmerfold: --balance-table needs a folder of status lines, but {folder} is not one");
            return 2;
        }

        ContentTypes.Register(typeof(LevelDatabase).Assembly);
        if (new ContentDatabase(contentRoot).GetTable<LevelDatabase>(LevelTable) is not { } table)
        {
            stderr.WriteLine($"glimmerfold: {contentRoot} has no level table {LevelTable}");
            return 2;
        }

        var runs = new List<(string Level, bool Idle, string? Bot, BalanceRun? Run)>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.status").Order(StringComparer.Ordinal))
        {
            if (Read(file) is { } run)
            {
                runs.Add(run);
            }
            else
            {
                stderr.WriteLine($"glimmerfold: {file} holds no autoplay status line; left out");
            }
        }

        var rows = table.data.Select((level, i) =>
        {
            var mine = runs.Where(r => r.Level == level.sceneName).ToList();
            var bot = mine.Where(r => !r.Idle).ToList();
            // A bot's session that found no bot for the level says so with a null bot; a level with no bot session
            // at all was not played (a run that failed, or a level added after the runs).
            var withoutBot = bot.Count == 0 ? "not played" : bot.Any(r => r.Bot is not null) ? null : BalanceRow.NoBotFor(level);
            return new BalanceRow(
                i + 1,
                level,
                withoutBot,
                [.. bot.Where(r => r.Run is not null).Select(r => r.Run!.Value)],
                [.. mine.Where(r => r.Idle && r.Run is not null).Select(r => r.Run!.Value)]);
        });
        stdout.Write(BalanceTable.Markdown(rows));
        return 0;
    }

    /// <summary>The run of one status file: its level, whether it was idle, its bot, and its figures when it was played.</summary>
    private static (string Level, bool Idle, string? Bot, BalanceRun? Run)? Read(string file)
    {
        try
        {
            var line = File.ReadLines(file).LastOrDefault(l => l.StartsWith('{'));
            if (line is null)
            {
                return null;
            }

            using var doc = JsonDocument.Parse(line);
            if (!doc.RootElement.TryGetProperty("autoplay", out var a) || a.GetProperty("level").GetString() is not { } level)
            {
                return null;
            }

            var bot = a.GetProperty("bot").GetString();
            var idle = bot == "idle";
            BalanceRun? run = a.TryGetProperty("outcome", out _)
                ? new BalanceRun(
                    a.GetProperty("seed").GetInt32(),
                    a.GetProperty("won").GetBoolean(),
                    (float)a.GetProperty("seconds").GetDouble(),
                    a.GetProperty("stars").GetInt32(),
                    a.GetProperty("coinsEarned").GetInt32(),
                    a.GetProperty("outcome").GetString() != "unresolved")
                : null;
            return (level, idle, bot, run);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return null;
        }
    }
}
