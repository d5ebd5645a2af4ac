/*
 * Runs ContentValidator over the repository's content, which must give no problems, and over
 * temporary copies broken on purpose, which must give the expected ones. Each broken case edits
 * the JSON of a ContentCopy, validates the copy's root and compares the reported file, path and
 * message. The game's types are registered once, before any test runs, since the tables under test
 * are game types.
 */
using System.Text.Json.Nodes;
using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Tests.Program;

namespace Glimmerfold.Game.Tests;

public sealed class ContentValidationTests
{
    static ContentValidationTests()
    {
        ContentTypes.Register(typeof(Glimmerfold.Game.Core.BaseData).Assembly);
    }

    /// <summary>
    /// Each row gives the file, the edit, the expected path and a part of the expected message. The
    /// indexes and ids refer to the real tables, so reordering records there can break rows here:
    /// the duplicate id case, for example, needs data[0] to have the id "test".
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenTables => new()
    {
        // A reference to a missing clip is reported once, by the loader, at its field.
        { "tables/AudioDB.json", "data[1].audioClip=noSuchClip", "AudioDatabase.data[1].audioClip", "noSuchClip" },
        { "tables/AudioDB.json", "data[0].audioClip-", "AudioDatabase.data[0].audioClip", "no audio clip" },
        { "tables/AudioDB.json", "data[2].id=test", "AudioDatabase.data[2].id", "the id \"test\" is already used by data[0]" },
        { "tables/IconDB.json", "data[3].id=", "IconDatabase.data[3].id", "no id" },
        { "tables/IconDB.json", "data[1].iconSprite-", "IconDatabase.data[1].iconSprite", "no sprite" },
        { "tables/levels/LevelDB.json", "data[3].sceneName=Levl10", "LevelDatabase.data[3].sceneName", "no scene \"Levl10\"; nearest: Level10" },
        { "tables/levels/LevelDB.json", "data[3].sceneName=", "LevelDatabase.data[3].sceneName", "no scene to open" },
        { "tables/levels/LevelDB.json", "data[2].levelName=", "LevelDatabase.data[2].levelName", "no name to show" },
        { "tables/economy/ItemDB.json", "data[1].iconId=noSuchIcon", "ItemDatabase.data[1].iconId", "no item icon \"noSuchIcon\"" },
        // The general icon table has it, but the item manager reads only its own.
        { "tables/economy/ItemDB.json", "data[1].iconId=giftIcon", "ItemDatabase.data[1].iconId", "no item icon \"giftIcon\" in economy/ItemIconDB" },
        // An id the record class inherits, marked by the class.
        { "tables/economy/ItemUnlockDB.json", "data[1].id=ghostPiece", "ItemUnlockDatabase.data[1].id", "no item \"ghostPiece\" in economy/ItemDB" },
        { "tables/economy/ItemUnlockDB.json", "data[1].id=scoreBoost", "ItemUnlockDatabase.data[1].id", "\"scoreBoost\" is not a cosmetic piece" },
        { "tables/economy/ModelSlotDB.json", "data[3].slotId=", "PlayerSlotDatabase.data[3].slotId", "no slot" },
        { "tables/economy/ItemObjDB.json", "data[0].itemTemplate-", "ItemObjectDatabase.data[0].itemTemplate", "no template to spawn" },
    };

    [Fact]
    public void Every_content_file_loads_without_errors()
    {
        var problems = ContentValidator.Validate(RepoPaths.Content);

        // The problems are joined into the failure message so that one run shows them all.
        Assert.True(problems.Count == 0, "Content problems:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_samples_load_without_errors_beside_the_content()
    {
        var samples = RepoPaths.WithSamples();

        var problems = ContentValidator.Validate(samples.ContentRoot, samples.ExtraContentRoots);

        Assert.True(problems.Count == 0, "Content problems:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_game_registers_its_own_checks_beside_the_engines()
    {
        var checks = ContentTypes.ContentChecks;

        Assert.Contains(typeof(Glimmerfold.Engine.Content.Checks.SceneLoadCheck), checks);
        Assert.Contains(typeof(Glimmerfold.Game.Core.IconTableCheck), checks);
        Assert.Contains(typeof(Glimmerfold.Game.Core.AudioTableCheck), checks);
        // The engine's check must come before the game's. IndexOf gives -1 for a missing entry,
        // which would pass this comparison, so the Contains checks above are needed first.
        Assert.True(checks.ToList().IndexOf(typeof(Glimmerfold.Engine.Content.Checks.SceneLoadCheck)) < checks.ToList().IndexOf(typeof(Glimmerfold.Game.Core.IconTableCheck)));
    }

    [Fact]
    public void The_check_reports_a_broken_scene_at_its_file()
    {
        using var copy = new ContentCopy();
        copy.Edit("scenes/MainMenu.json", node =>
        {
            var first = node["objects"]!.AsArray()[0]!.AsObject();
            // The first object may have no component list. The new array is assigned into the node
            // as well as to the variable, so the component added below ends up in the edited
            // scene.
            if (first["components"] is not JsonArray components)
            {
                first["components"] = components = [];
            }

            components.Add(new JsonObject { ["type"] = "NoSuchComponentType" });
        });

        var problems = ContentValidator.Validate(copy.Root);

        // Other problems may appear beside this one; only its presence at the right file is
        // required.
        Assert.Contains(problems, p => p.File == "content/scenes/MainMenu.json" && p.Message.Contains("NoSuchComponentType", StringComparison.Ordinal));
    }

    /// <param name="edit">"field=value" sets a record's field, "field-" removes it.</param>
    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_is_reported_once_at_the_records_field(string file, string edit, string path, string message)
    {
        using var copy = new ContentCopy();
        copy.Edit(file, node => EditRecord(node, edit));

        var problems = ContentValidator.Validate(copy.Root);

        // Single also fails when one broken field causes a second, follow-on report.
        var problem = Assert.Single(problems);
        // Files are reported under "content/" even though the copy has a root of its own.
        Assert.Equal("content/" + file, problem.File);
        Assert.Equal(path, problem.Path);
        Assert.Contains(message, problem.Message);
    }

    /// <summary>
    /// Applies one edit to a record of the table's "data" array. For "data[3].sceneName=Levl10" the
    /// target is "data[3].sceneName", the index 3, the field "sceneName" and the value "Levl10".
    /// </summary>
    private static void EditRecord(JsonNode table, string edit)
    {
        // A trailing '-' decides for removal before '=' is looked for, because a removal has no
        // '=' to cut at. A new value therefore cannot end in '-'.
        var remove = edit.EndsWith('-');
        var target = remove ? edit[..^1] : edit[..edit.IndexOf('=')];
        var index = int.Parse(target["data[".Length..target.IndexOf(']')], System.Globalization.CultureInfo.InvariantCulture);
        var field = target[(target.IndexOf('.') + 1)..];
        var record = table["data"]!.AsArray()[index]!.AsObject();
        if (remove)
        {
            record.Remove(field);
        }
        else
        {
            // Everything after the first '=' is stored as a JSON string. With nothing after it,
            // the field stays in the record with empty text, which is a different case from
            // removing it.
            record[field] = edit[(edit.IndexOf('=') + 1)..];
        }
    }
}
