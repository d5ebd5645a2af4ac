/*
 * Runs each item against a booted game in which only the objects placed by the test should matter.
 * StartLevelTwo stocks the item, starts the run and stops the spawners; Place then puts a coin or
 * spike at a chosen spot, and a click on the slot sets off the effect. The tests step game time
 * just past an effect's length to see it end. Only the pull arithmetic is checked without a game.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Gameplay.EndOfRun;
using Glimmerfold.Game.Gameplay.Items;
using Glimmerfold.Game.Gameplay.Player;
using Glimmerfold.Game.Gameplay.Spawning;
using Glimmerfold.Game.Levels;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>The item bar's effects in a run of Level 2, each used by a press on its slot as a player would.</summary>
public sealed class ItemEffectTests
{
    private const string Scene = "Level2";

    public ItemEffectTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Theory]
    [InlineData(0f, 0f, 4f, 0f, 1f, 1f, 0f)] // a step short of the target
    [InlineData(0f, 0f, 4f, 0f, 5f, 4f, 0f)] // never past it
    [InlineData(3f, 4f, 0f, 0f, 5f, 0f, 0f)]
    [InlineData(2f, 2f, 2f, 2f, 1f, 2f, 2f)] // already there
    public void A_pull_moves_towards_the_avatar_by_its_step_and_never_past_it(float fx, float fy, float tx, float ty, float step, float ex, float ey)
    {
        // In the third row the distance from (3, 4) to the origin is 5, exactly the step, so the
        // object lands on the target. In the last row the distance is 0, which must give the same
        // point back and not a division by zero.
        var at = MagnetItem.PullTowards(new Vector3(fx, fy, 0f), new Vector3(tx, ty, 0f), step);
        Assert.Equal(ex, at.X, 4);
        Assert.Equal(ey, at.Y, 4);
    }

    [Fact]
    public void The_magnet_pulls_good_glimmers_within_reach_to_the_avatar_for_six_seconds_and_leaves_hazards_alone()
    {
        using var game = StartLevelTwo("magnet");
        var player = game.Find<PlayerController>(Scene, "Player").Transform;
        // Coin and spike are equally far from the avatar, about 3.2 units, so the spike can only
        // be spared for what it is. The second coin is about 12.4 units off, beyond reach.
        var near = Place(game, "run/Coin", player.Position + new Vector3(3f, 1f, 0f));
        var spike = Place(game, "run/Spike", player.Position + new Vector3(-3f, 1f, 0f));
        var far = Place(game, "run/Coin", player.Position + new Vector3(3f, 12f, 0f));

        game.Click(Scene + ":ItemBar/Magnet");
        Assert.True(Sounding("whoosh"));
        Assert.True(player.Find("MagnetAura")!.GameObject.ActiveInHierarchy);
        game.Host.StepSeconds(0.2f);
        // The coin may already have been collected within 0.2 seconds, so being destroyed or back
        // in the pool counts as pulled. The destroyed check comes first, so the position of a
        // destroyed coin is not read.
        Assert.True(near.IsDestroyed || !PooledObject.InPlay(near) || Math.Abs(near.Transform.Position.X - player.Position.X) < 1.5f);
        // Only X is compared, so movement up or down the field does not count as a pull.
        Assert.Equal(player.Position.X - 3f, spike.Transform.Position.X, 3);
        Assert.Equal(player.Position.X + 3f, far.Transform.Position.X, 3);

        // With the 0.2 seconds already stepped, this passes the six-second mark. The late coin is
        // then placed about 3.6 units away, near enough that a magnet still at work would be
        // expected to move it.
        game.Host.StepSeconds(6f);
        Assert.Null(player.Find("MagnetAura"));
        var late = Place(game, "run/Coin", player.Position + new Vector3(3f, 2f, 0f));
        game.Host.StepSeconds(0.2f);
        Assert.Equal(player.Position.X + 3f, late.Transform.Position.X, 3);
    }

    [Fact]
    public void The_shield_charm_wraps_the_avatar_in_its_bubble_so_a_spike_does_no_harm_for_five_seconds()
    {
        using var game = StartLevelTwo("shieldCharm");
        var player = game.Find<PlayerController>(Scene, "Player");
        var health = game.Find<HealthController>(Scene, "Player");
        var full = health.CurrVal;

        game.Click(Scene + ":ItemBar/ShieldCharm");
        Assert.True(Sounding("pop"));
        Assert.True(player.IsImmune);
        Assert.True(player.immuneEffectObj!.ActiveSelf);
        // The spike is placed right on the avatar, so unchanged health comes from the shield and
        // not from a miss.
        Place(game, "run/Spike", player.Transform.Position);
        game.Host.StepSeconds(0.3f);
        Assert.Equal(full, health.CurrVal);

        game.Host.StepSeconds(5f);
        Assert.False(player.IsImmune);
        Assert.False(player.immuneEffectObj.ActiveSelf);
    }

    [Fact]
    public void A_heart_gives_one_health_back_with_its_sparks_and_is_kept_at_full_health_or_for_a_lost_avatar()
    {
        using var game = StartLevelTwo("heartDrop", 3);
        var items = ItemManager.Instance!;
        var health = game.Find<HealthController>(Scene, "Player");
        // Two points of damage leave room for exactly two hearts, so one of the three owned is
        // left for the refused uses below.
        health.TakeDamage(2f);
        var hurt = health.CurrVal;

        game.Click(Scene + ":ItemBar/HeartDrop");
        Assert.True(Sounding("heal"));
        Assert.Equal(hurt + 1f, health.CurrVal);
        Assert.Contains(game.Runtime.FindObjectsOfType<Engine.Particles.ParticleSystem>(), p => p.Name == "HealBurst");
        Assert.Equal((hurt + 1f) / health.MaxVal, game.Find<Engine.UI.Image>(Scene, "RunBars/Health/Track/Fill").FillAmount, 3);

        game.Click(Scene + ":ItemBar/HeartDrop");
        Assert.Equal(health.MaxVal, health.CurrVal);
        Assert.Equal(1, items.GetInventoryItem("heartDrop")!.Quantity);

        game.Click(Scene + ":ItemBar/HeartDrop"); // full: nothing to give back
        Assert.Equal(1, items.GetInventoryItem("heartDrop")!.Quantity);

        // The field is set directly, so health is 0 without passing through TakeDamage. The heart
        // must neither revive the avatar nor be used up.
        health.currVal = 0f;
        game.Click(Scene + ":ItemBar/HeartDrop");
        Assert.Equal(0f, health.CurrVal);
        Assert.Equal(1, items.GetInventoryItem("heartDrop")!.Quantity);
    }

    /// <summary>
    /// A match needs both the track id and a source that is playing now, so call it soon after the
    /// click, before a short sound ends. An audio object without a source counts as silent.
    /// </summary>
    private static bool Sounding(string id) =>
        AudioManager.Instance!.audioObjects.Any(o => o.TrackId == id && o.aSource is { IsPlaying: true });

    /// <summary>
    /// The copy becomes a child of the spawner. One frame is stepped before it is returned, so it
    /// may already have moved or touched something.
    /// </summary>
    private static GameObject Place(GameTestHost game, string template, Vector3 at)
    {
        var spawner = game.Find<ProgressiveSpawner>(Scene, "Spawner");
        var made = game.Runtime.Instantiate(game.Runtime.Content.GetTemplate(template)!, at, Quaternion.Identity, spawner.Transform);
        game.Host.StepFrames(1);
        return made;
    }

    private static GameTestHost StartLevelTwo(string item, int owned = 1)
    {
        var game = new GameTestHost(startScene: Scene);
        // Until this method returns, the caller has no host to dispose, so a failure during the
        // start must dispose it here before the exception goes on.
        try
        {
            game.BootToMenu();
            ItemManager.Instance!.AddItem(item, owned, true);
            game.Host.StepSeconds(1f);
            game.Click(Scene + ":TapArea");
            Assert.True(game.Host.StepUntil(() => LevelManager.Instance!.GameStarted, 5f));

            // Nothing falls or drops while the test places what it needs.
            GameManager.RaiseSpawnActive(false);
            foreach (var drops in game.Runtime.FindObjectsOfType<Glimmerfold.Game.Gameplay.Pickups.PickUpSpawner>())
            {
                drops.Enabled = false;
            }

            game.Host.StepFrames(2);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }
}
