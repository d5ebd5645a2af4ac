/*
 * Writes an animator table as JSON into a temporary content folder, loads it through
 * ContentDatabase and plays it on a headless runtime. One test thus covers the whole path from
 * file text to state switch to the pose of a child object. The folder name holds a fresh Guid, so
 * parallel runs do not collide, and Dispose removes the folder afterwards.
 */
using System.Numerics;
using Glimmerfold.Engine.Animation;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Hosting;

namespace Glimmerfold.Engine.Tests.Animation;

public sealed class AnimatorControllerContentTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "glimmerfold-anim-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // Deletion is best effort: a folder still in use or not yet created raises an
            // IOException, which must not hide the result of the test.
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_table_from_content_drives_an_animator()
    {
        Directory.CreateDirectory(Path.Combine(root, "tables"));
        File.WriteAllText(Path.Combine(root, "tables", "ChestAnimator.json"), """
            {
              "type": "AnimatorController",
              "defaultState": "Idle",
              "parameters": [ { "name": "open", "type": "Trigger" } ],
              "states": [
                { "name": "Idle" },
                { "name": "Open", "clip": { "length": 0.5, "tracks": [
                  { "path": "Lid", "property": "LocalRotation", "keys": [
                    { "time": 0, "value": [0, 0, 0] },
                    { "time": 0.5, "value": [-100, 0, 0], "ease": "OutBack" } ] } ] } }
              ],
              "transitions": [ { "from": "Idle", "to": "Open", "conditions": [ { "parameter": "open", "mode": "If" } ] } ]
            }
            """);

        using var host = new HeadlessHost();
        var content = new ContentDatabase(root);
        var controller = content.GetTable<AnimatorController>("ChestAnimator");
        Assert.NotNull(controller);
        Assert.Empty(host.Log.Errors);

        var chest = host.Runtime.CreateObject("Chest");
        var lid = host.Runtime.CreateObject("Lid", chest.Transform).Transform;
        var animator = chest.AddComponent<Animator>();
        animator.controller = controller;
        animator.SetTrigger("open");
        // 0.6 s outlasts the 0.5 s clip, so the lid rests on its last key. A sample taken earlier
        // would depend on the OutBack curve, which overshoots its target.
        host.StepSeconds(0.6f);

        Assert.True(animator.IsInState("Open"));
        var expected = Mathematics.Mathx.Euler(new Vector3(-100, 0, 0));
        // Comparing the angle between the rotations avoids a false failure when the two
        // quaternions differ only in sign.
        Assert.True(Mathematics.Mathx.Angle(expected, lid.LocalRotation) < 0.1f);
    }
}
