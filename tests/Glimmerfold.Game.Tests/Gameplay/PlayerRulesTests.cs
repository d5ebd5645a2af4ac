/*
 * Pins down player rules by running real components inside a headless host, with no level loaded.
 * Each test builds its own host, attaches the components it needs to bare objects, drives them
 * through their public methods and compares exact outcomes. Tests that depend on time or the
 * camera step frames first; the tap and growth tests call the methods directly.
 */
using System.Numerics;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Rendering;
using Glimmerfold.Game.Gameplay.Player;

namespace Glimmerfold.Game.Tests.Gameplay;

public sealed class PlayerRulesTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(1f, 0.5f, 1f, 0f)]
    [InlineData(0.5f, 0f, 0f, -1f)]
    public void The_pointer_maps_to_the_avatars_plane_through_a_perspective_camera(float vx, float vy, float edgeX, float edgeY)
    {
        using var host = new HeadlessHost();
        var cam = host.Runtime.CreateObject("Cam");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 0f, -16f);
        var camera = cam.AddComponent<Camera>();
        var player = host.Runtime.CreateObject("Player").AddComponent<PlayerController>();
        player.Transform.Position = new Vector3(0f, -4f, 0f);
        host.StepFrames(1);
        // The camera stands 16 units from the avatar's plane and 30 degrees is half the assumed
        // vertical view angle, so half the height is about 9.24 units.
        var halfHeight = 16f * MathF.Tan(30f * MathF.PI / 180f);
        var halfWidth = halfHeight * camera.Aspect;

        // Viewport fractions become pixels from the bottom left: vy = 0 must land on the lower
        // edge, whatever the avatar's own height of -4.
        host.Runtime.Input.SetPointer(new Vector2(vx * host.Runtime.Input.ScreenWidth, vy * host.Runtime.Input.ScreenHeight));
        var target = player.TargetPosition();

        // In units of the view's half size at the avatar's distance (at depth 0 every point would be the camera's).
        Assert.Equal(edgeX * halfWidth, target.X, 3);
        Assert.Equal(edgeY * halfHeight, target.Y, 3);
        Assert.Equal(0f, target.Z, 3);
    }

    [Fact]
    public void Overlapping_immune_periods_end_when_the_first_one_does()
    {
        using var host = new HeadlessHost();
        var player = host.Runtime.CreateObject("Player").AddComponent<PlayerController>();
        var events = new List<bool>();
        PlayerController.OnImmune.Add(events.Add);
        host.StepFrames(1);

        // The periods run to 3 s and 6 s. Immunity holds at 2.95 s and is gone at 3.05 s, though
        // the second has time left; its own end still raises another false before 6.05 s.
        player.SetTempImmunity(3f);
        host.StepSeconds(1f);
        player.SetTempImmunity(5f);
        host.StepSeconds(1.95f);
        Assert.True(player.IsImmune);
        host.StepSeconds(0.1f);
        Assert.False(player.IsImmune);
        host.StepSeconds(3f);
        Assert.Equal([true, true, false, false], events);
    }

    /// <summary>
    /// A count of 10 fires on taps 10, 20 and 30; -1 fires on every tap and 0 on none.
    /// </summary>
    [Theory]
    [InlineData(10, 30, 3)]
    [InlineData(-1, 4, 4)]
    [InlineData(0, 12, 0)]
    public void Tap_actions_fire_on_every_nth_tap(int every, int taps, int fired)
    {
        using var host = new HeadlessHost();
        var action = host.Runtime.CreateObject("Tap").AddComponent<TapAction>();
        action.triggerOnThisActionCount = every;
        var count = 0;
        action.actionTrigger.AddListener(() => count++);
        for (var i = 0; i < taps; i++)
        {
            action.OnTapStart(Vector3.Zero);
        }

        Assert.Equal(fired, count);
    }

    [Fact]
    public void Growth_is_capped_by_the_model_controller_but_not_by_up_scale()
    {
        using var host = new HeadlessHost();
        var go = host.Runtime.CreateObject("Player");
        var model = go.AddComponent<PlayerModelController>();
        var player = go.AddComponent<PlayerController>();
        // Growth adds to the scale per axis: 1 + 10 is held at 5 here, while UpScale then takes 5
        // + 10 to 15.
        model.GrowPlayer(new Vector3(10f, 0f, 0f));
        Assert.Equal(new Vector3(5f, 1f, 1f), go.Transform.LocalScale);
        player.UpScale(new Vector3(10f, 0f, 0f));
        Assert.Equal(new Vector3(15f, 1f, 1f), go.Transform.LocalScale);
    }
}
