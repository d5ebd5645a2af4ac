using System.Reflection;
using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Tests;

/// <summary>
/// Every name the code shares with content: the constants of classes marked with <see cref="ContentNamesAttribute"/>,
/// and any constant marked with <see cref="ContentRefAttribute"/>, each looked up by the resolver of its kind, as the
/// reference check looks up the names in content files.
/// </summary>
public sealed class ContentNamesTests
{
    /// <summary>
    /// Names the code already uses whose content a later issue authors. A name leaves this list the moment its
    /// content lands (the test says so), so the list can only shrink.
    /// </summary>
    private static readonly HashSet<(string, string)> Pending =
    [
    ];

    static ContentNamesTests()
    {
        ContentTypes.Register(typeof(BaseData).Assembly);
    }

    [Fact]
    public void Every_name_the_code_uses_exists_in_content_except_those_pending()
    {
        var types = typeof(BaseData).Assembly.GetTypes();
        Assert.NotEmpty(Constants(types));

        var problems = Check(types, Program.RepoPaths.Content, Pending);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_check_reports_missing_duplicate_and_stale_names()
    {
        var pending = new HashSet<(string, string)> { (ContentKind.Scene, "MainMenu"), (ContentKind.Scene, "NeverNamed") };

        var problems = Check([typeof(FakeScenes), typeof(FakeAudio), typeof(FakeSaveKeys), typeof(MoreFakeSaveKeys), typeof(FakeButtons)], Program.RepoPaths.Content, pending);

        Assert.Contains(problems, p => p.Contains("NoSuchScene", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("MainMenu", StringComparison.Ordinal) && p.Contains("pending", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("NeverNamed", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("no_such_sound", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"twice\"", StringComparison.Ordinal) && p.Contains("MoreFakeSaveKeys", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("FakeSaveKeys.Empty", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("FakeSaveKeys.Climbs", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("FakeButtons.LevelSelect", StringComparison.Ordinal) && p.Contains("nearest", StringComparison.Ordinal));
        Assert.DoesNotContain(problems, p => p.Contains("\"test\"", StringComparison.Ordinal));
        Assert.DoesNotContain(problems, p => p.Contains("Caption", StringComparison.Ordinal));
        Assert.Equal(8, problems.Count);
    }

    /// <summary>Each marked constant with its kind and where it is declared.</summary>
    private static List<(string Kind, string Name, string Where)> Constants(IEnumerable<Type> types)
    {
        var found = new List<(string, string, string)>();
        foreach (var type in types)
        {
            var classKind = type.GetCustomAttribute<ContentNamesAttribute>()?.Kind;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (!field.IsLiteral || field.FieldType != typeof(string))
                {
                    continue;
                }

                var kind = field.GetCustomAttribute<ContentRefAttribute>()?.Kind ?? (field.IsPublic ? classKind : null);
                if (kind is not null)
                {
                    found.Add((kind, (string)field.GetRawConstantValue()!, type.Name + "." + field.Name));
                }
            }
        }

        return found;
    }

    private static List<string> Check(IEnumerable<Type> types, string contentRoot, IReadOnlySet<(string, string)> pending)
    {
        var problems = new List<string>();
        var seen = new Dictionary<(string, string), string>();
        var named = new HashSet<(string, string)>();
        var constants = Constants(types);
        var names = ContentValidator.Names(contentRoot, constants.Select(c => c.Kind));

        foreach (var (kind, name, where) in constants)
        {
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
            string? missing;
            switch (kind)
            {
                // Not content: each is the name of a file in the save folder, so it must stay a plain name.
                case GameContentKind.SaveKey:
                    missing = name.IndexOfAny([.. Path.GetInvalidFileNameChars(), '\\', ':']) < 0 && name != ".." ? null : "not a plain file name";
                    break;

                // Not content either: the settings hold whatever keys the code writes.
                case GameContentKind.SettingKey:
                    missing = null;
                    break;
                default:
                    var known = names[kind];
                    missing = known is null ? $"nothing resolves names of kind \"{kind}\" in {contentRoot}" : known.Contains(name) ? null : known.Missing(kind, name);
                    break;
            }

            if (missing is null && pending.Contains((kind, name)))
            {
                problems.Add($"{where}: \"{name}\" exists in content now; take it off the pending list");
            }
            else if (missing is not null && !pending.Contains((kind, name)))
            {
                problems.Add($"{where}: {missing}");
            }
        }

        problems.AddRange(pending.Where(p => !named.Contains(p)).Select(p => $"pending {p.Item1} \"{p.Item2}\" is named by no code"));
        return problems;
    }

    [ContentNames(ContentKind.Scene)]
    private static class FakeScenes
    {
        public const string Real = "MainMenu";
        public const string Missing = "NoSuchScene";
    }

    [ContentNames(GameContentKind.Sound)]
    private static class FakeAudio
    {
        public const string Real = "test";
        public const string Missing = "no_such_sound";
    }

    [ContentNames(GameContentKind.SaveKey)]
    private static class FakeSaveKeys
    {
        public const string Twice = "twice";
        public const string Empty = "";
        public const string Climbs = "../up";
    }

    [ContentNames(GameContentKind.SaveKey)]
    private static class MoreFakeSaveKeys
    {
        public const string Again = "twice";
    }

    /// <summary>A component's own constant, as a button's action might name a screen.</summary>
    private static class FakeButtons
    {
        // Misspelt: the screen is "LevelSelect".
        [ContentRef(ContentKind.Scene)]
        public const string LevelSelect = "LevelSelekt";

        public const string Caption = "Not a name";
    }
}
