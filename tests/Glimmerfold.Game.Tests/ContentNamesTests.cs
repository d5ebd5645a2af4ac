using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Tests;

/// <summary>Every name the code shares with content, found through the classes marked with <see cref="ContentNamesAttribute"/>.</summary>
public sealed class ContentNamesTests
{
    /// <summary>
    /// Names the code already uses whose content a later issue authors. A name leaves this list the moment its
    /// content lands (the test says so), so the list can only shrink.
    /// </summary>
    private static readonly HashSet<(ContentNameKind, string)> Pending =
    [
    ];

    [Fact]
    public void Every_name_the_code_uses_exists_in_content_except_those_pending()
    {
        var marked = typeof(ContentNamesAttribute).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<ContentNamesAttribute>() is not null)
            .ToList();
        Assert.NotEmpty(marked);

        var problems = Check(marked, Program.RepoPaths.Content, Pending);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_check_reports_missing_duplicate_and_stale_names()
    {
        var pending = new HashSet<(ContentNameKind, string)> { (ContentNameKind.Scene, "MainMenu"), (ContentNameKind.Scene, "NeverNamed") };

        var problems = Check([typeof(FakeScenes), typeof(FakeAudio), typeof(FakeSaveKeys), typeof(MoreFakeSaveKeys)], Program.RepoPaths.Content, pending);

        Assert.Contains(problems, p => p.Contains("NoSuchScene", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("MainMenu", StringComparison.Ordinal) && p.Contains("pending", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("NeverNamed", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("no_such_sound", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"twice\"", StringComparison.Ordinal) && p.Contains("MoreFakeSaveKeys", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("FakeSaveKeys.Empty", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("FakeSaveKeys.Climbs", StringComparison.Ordinal));
        Assert.DoesNotContain(problems, p => p.Contains("\"test\"", StringComparison.Ordinal));
        Assert.Equal(7, problems.Count);
    }

    private static List<string> Check(IEnumerable<Type> types, string contentRoot, IReadOnlySet<(ContentNameKind, string)> pending)
    {
        var problems = new List<string>();
        var seen = new Dictionary<(ContentNameKind, string), string>();
        var tables = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var named = new HashSet<(ContentNameKind, string)>();

        foreach (var type in types)
        {
            var kind = type.GetCustomAttribute<ContentNamesAttribute>()!.Kind;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.FieldType == typeof(string)))
            {
                var name = (string)field.GetRawConstantValue()!;
                var where = type.Name + "." + field.Name;
                named.Add((kind, name));
                if (string.IsNullOrWhiteSpace(name) || name.Trim() != name)
                {
                    problems.Add($"{where}: the {kind} name \"{name}\" is empty or padded");
                    continue;
                }

                if (seen.TryGetValue((kind, name), out var first))
                {
                    problems.Add($"{where}: the {kind} name \"{name}\" is already {first}");
                    continue;
                }

                seen[(kind, name)] = where;
                var exists = kind switch
                {
                    ContentNameKind.Scene => File.Exists(Path.Combine(contentRoot, "scenes", name + ".json")),
                    ContentNameKind.TableId => File.Exists(Path.Combine(contentRoot, "tables", name + ".json")),
                    ContentNameKind.AudioId => Ids(tables, contentRoot, "tables/AudioDB.json", "data", "id").Contains(name),
                    ContentNameKind.IconId => Ids(tables, contentRoot, "tables/IconDB.json", "data", "id").Contains(name),
                    ContentNameKind.MixerParameter => Ids(tables, contentRoot, "audio/mixer.json", "exposedParameters", "name").Contains(name),

                    // Not content: each is the name of a file in the save folder, so it must stay a plain name.
                    ContentNameKind.SaveKey => name.IndexOfAny([.. Path.GetInvalidFileNameChars(), '\\', ':']) < 0 && name != "..",
                    ContentNameKind.SettingKey => true,
                    _ => false,
                };

                if (exists && pending.Contains((kind, name)))
                {
                    problems.Add($"{where}: \"{name}\" exists in content now; take it off the pending list");
                }
                else if (!exists && !pending.Contains((kind, name)))
                {
                    problems.Add($"{where}: no {kind} \"{name}\" in {contentRoot}");
                }
            }
        }

        problems.AddRange(pending.Where(p => !named.Contains(p)).Select(p => $"pending {p.Item1} \"{p.Item2}\" is named by no code"));
        return problems;
    }

    private static HashSet<string> Ids(Dictionary<string, HashSet<string>> cache, string contentRoot, string file, string list, string key)
    {
        if (!cache.TryGetValue(file, out var ids))
        {
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            var node = JsonNode.Parse(File.ReadAllText(Path.Combine(contentRoot, file)), documentOptions: options);
            ids = [.. (node?[list]?.AsArray() ?? []).Select(e => e?[key]?.GetValue<string>()).OfType<string>()];
            cache[file] = ids;
        }

        return ids;
    }

    [ContentNames(ContentNameKind.Scene)]
    private static class FakeScenes
    {
        public const string Real = "MainMenu";
        public const string Missing = "NoSuchScene";
    }

    [ContentNames(ContentNameKind.AudioId)]
    private static class FakeAudio
    {
        public const string Real = "test";
        public const string Missing = "no_such_sound";
    }

    [ContentNames(ContentNameKind.SaveKey)]
    private static class FakeSaveKeys
    {
        public const string Twice = "twice";
        public const string Empty = "";
        public const string Climbs = "../up";
    }

    [ContentNames(ContentNameKind.SaveKey)]
    private static class MoreFakeSaveKeys
    {
        public const string Again = "twice";
    }
}
