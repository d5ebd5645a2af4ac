using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Game.Levels.Streaming;
using Glimmerfold.Game.Tests.Behaviours;

namespace Glimmerfold.Game.Tests.Levels;

/// <summary>
/// A streamed track in a small yard: sections 20 long with a gate near their far end, a runner tagged "Player" that
/// moves along them at a steady pace, and a backdrop carried along. The track is driven only by the runner leaving
/// gates, as a racer would.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class StreamingTests
{
    private const float Pace = 10f; // a gate every 2 s: past the spawn cooldown

    private static string Section(string name, string extraGate = "") => $$"""
        {
          "name": "{{name}}",
          "children": [
            { "name": "Gate", "position": [0, 0, 15], "components": [
              { "type": "BoxCollider", "isTrigger": true, "size": [10, 4, 1] },
              { "type": "SceneLevelTrigger" } ] }{{extraGate}}
          ]
        }
        """;

    // A second gate just behind the first: a runner leaves both within a fraction of a second.
    private const string SecondGate = """
        ,
            { "name": "Gate2", "position": [0, 0, 17], "components": [
              { "type": "BoxCollider", "isTrigger": true, "size": [10, 4, 1] },
              { "type": "SceneLevelTrigger" } ] }
        """;

    private const string RunnerBody = """
        { "name": "Runner", "tag": "Player", "position": [0, 0, 5], "components": [
          { "type": "SphereCollider", "radius": 0.5 }, { "type": "Rigidbody", "useGravity": false } ] }
        """;

    // A racer as models are built: the tagged body, its collider on an untagged model beneath it.
    private const string RunnerWithModel = """
        { "name": "Runner", "tag": "Player", "position": [0, 0, 5], "components": [ { "type": "Rigidbody", "useGravity": false } ],
          "children": [ { "name": "Model", "components": [ { "type": "SphereCollider", "radius": 0.5 } ] } ] }
        """;

    private static string YardScene(string track, string runner) => $$"""
        {
          "objects": [
            { "name": "Start", "position": [0, 0, 0] },
            { "name": "Backdrop", "position": [0, 5, 30] },
            { "template": "stream/Plain", "position": [0, 0, 0] },
            { "name": "Track", "components": [ { "type": "SceneLevelController", "spawnDistance": [0, 0, 20], "initialTransform": "Start",
              "persistentObjectToAdjust": ["Backdrop"], "instantiatedLevels": ["Plain"], {{track}} } ] },
            {{runner}}
          ]
        }
        """;

    private sealed class Yard(string track, bool doubleGates = false, string runner = RunnerBody) : IDisposable
    {
        private readonly YardFolder folder = new(
            "StreamYard",
            YardScene(track, runner),
            ("templates/stream/Plain.json", Section("Plain", doubleGates ? SecondGate : string.Empty)),
            ("templates/stream/Bonus.json", Section("Bonus")),
            ("templates/stream/End.json", Section("End")));

        private Scene? scene;

        public HeadlessHost Host { get; private set; } = null!;

        public SceneLevelController Track => scene!.FindByPath("Track")!.GetComponent<SceneLevelController>()!;

        public GameObject Runner => scene!.FindByPath("Runner")!;

        public Yard Open()
        {
            Host = new HeadlessHost(new RuntimeOptions { ContentRoot = folder.Root, RandomSeed = 3 });
            scene = Host.Runtime.Scenes.LoadScene("StreamYard").Scene!;
            Host.StepFrames(1);
            return this;
        }

        /// <summary>Runs the runner on at the pace for that many seconds of game time.</summary>
        public void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += Host.FrameDelta)
            {
                Runner.Transform.Position += new Vector3(0f, 0f, Pace * Host.FrameDelta);
                Host.StepFrames(1);
            }
        }

        public string[] Sections() => Track.instantiatedLevels.Select(s => s.Name).ToArray();

        public void Dispose()
        {
            Host?.Dispose();
            folder.Dispose();
        }
    }

    [Theory]
    // Section 1 is placed in the scene; every gate left adds the next, and the final one ends the track.
    [InlineData(3, 5, "Plain Plain Bonus Plain End")]
    [InlineData(3, 6, "Plain Plain Bonus Plain Plain End")] // the final section wins over a bonus number
    [InlineData(0, 4, "Plain Plain Plain End")] // bonusEvery 0: never a bonus
    [InlineData(2, -1, "Plain Bonus Plain Bonus Plain Bonus")] // no final section: the track goes on
    public void Leaving_each_gate_appends_the_next_section_with_a_bonus_every_nth_and_the_final_one_at_its_count(int bonusEvery, int endLevel, string expected)
    {
        using var yard = new Yard($$"""
            "levelTemplates": ["stream/Plain"], "bonusLevel": "stream/Bonus", "endObject": "stream/End",
            "bonusEvery": {{bonusEvery}}, "endLevel": {{endLevel}}, "destroyAfterLevel": 100
            """).Open();
        var count = expected.Split(' ').Length;

        // Long enough for every gate of the track and two more: no section is added after the final one.
        yard.Run(2f * (count + 2));

        var sections = yard.Sections();
        Assert.Equal(expected, string.Join(' ', endLevel > 0 ? sections : sections[..count]));
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(new Vector3(0f, 0f, 20f * i), yard.Track.instantiatedLevels[i].Transform.Position);
        }

        Assert.Equal(endLevel > 0, yard.Track.hasEnded);
        var newest = yard.Track.currLevel;
        Assert.Equal(new Vector3(0f, 5f, 30f + (20f * (newest - 1))), yard.Track.persistentObjectToAdjust[0].Transform.Position);
    }

    [Fact]
    public void Two_gates_left_within_the_cooldown_add_one_section_and_both_count_as_used()
    {
        using var yard = new Yard("""
            "levelTemplates": ["stream/Plain"], "bonusEvery": 0, "destroyAfterLevel": 100
            """, doubleGates: true).Open();

        yard.Run(1.5f); // past both gates of section 1, 0.2 s apart

        Assert.Equal(2, yard.Track.instantiatedLevels.Count);
        var gates = yard.Track.instantiatedLevels[0].GetComponentsInChildren<SceneLevelTrigger>();
        Assert.All(gates, g => Assert.True(g.hasActivated));

        yard.Run(2f); // the next section's gates, with the cooldown over
        Assert.Equal(3, yard.Track.instantiatedLevels.Count);
    }

    [Fact]
    public void From_the_second_spawn_on_the_oldest_section_goes_five_seconds_after_each_spawn()
    {
        using var yard = new Yard("""
            "levelTemplates": ["stream/Plain"], "bonusEvery": 0, "destroyAfterLevel": 2, "destroyDelay": 5
            """).Open();
        var first = yard.Track.instantiatedLevels[0];

        yard.Run(1.2f); // the first gate: section 2 (the second section) comes, and with it the first removal
        Assert.Equal("Plain Plain", string.Join(' ', yard.Sections()));
        yard.Run(4.6f);
        Assert.False(first.IsDestroyed, "not before five seconds");
        yard.Run(0.4f);
        Assert.True(first.IsDestroyed);
        Assert.Equal(3, yard.Track.instantiatedLevels.Count); // sections 2 to 4, added at 1.1, 3.1 and 5.1 s
        Assert.Equal(new Vector3(0f, 0f, 20f), yard.Track.instantiatedLevels[0].Transform.Position);
    }

    [Fact]
    public void An_empty_section_list_still_places_the_bonus_and_the_final_section_and_refuses_the_rest_with_an_error()
    {
        using var yard = new Yard("""
            "bonusLevel": "stream/Bonus", "endObject": "stream/End", "bonusEvery": 3, "endLevel": 4, "destroyAfterLevel": 100
            """).Open();
        yard.Host.Log.Expect("no section to place as number 2");

        yard.Track.SpawnLevel(); // 2: nothing applies
        yard.Host.StepSeconds(1.1f);
        yard.Track.SpawnLevel(); // 3: the bonus
        yard.Host.StepSeconds(1.1f);
        yard.Track.SpawnLevel(); // 4: the final section
        yard.Host.StepSeconds(1.1f);

        Assert.Equal("Plain Bonus End", string.Join(' ', yard.Sections()));
        Assert.Single(yard.Host.Log.Errors);
        Assert.True(yard.Track.IsEndLevel());
    }

    [Theory]
    [InlineData("Player", false, 2)]
    [InlineData("Untagged", false, 1)]
    [InlineData("Player", true, 2)] // the collider on an untagged model under the tagged body
    public void Only_a_player_leaving_a_gate_asks_for_a_section(string tag, bool colliderOnModel, int sections)
    {
        using var yard = new Yard("""
            "levelTemplates": ["stream/Plain"], "destroyAfterLevel": 100
            """, runner: colliderOnModel ? RunnerWithModel : RunnerBody).Open();
        yard.Runner.Tag = tag;

        yard.Run(2f);

        Assert.Equal(sections, yard.Track.instantiatedLevels.Count);
        Assert.Equal(sections, yard.Track.Level);
    }

    [Fact]
    public void A_runner_between_gates_costs_no_allocation_per_frame()
    {
        using var yard = new Yard("""
            "levelTemplates": ["stream/Plain"], "destroyAfterLevel": 2
            """).Open();
        yard.Run(2f); // one section added and its removal timed

        var before = GC.GetAllocatedBytesForCurrentThread();
        yard.Run(0.6f); // from z 25 to 31: inside section 2, short of its gate
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2, yard.Track.instantiatedLevels.Count);
        Assert.Equal(0, allocated);
    }
}
