using Glimmerfold.Game.Persistence;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>Saves that fail from the very first write are news for the player, like a failure later in the session.</summary>
public sealed class SaveFailureProgramTests
{
    public SaveFailureProgramTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void A_save_folder_replaced_by_a_file_before_the_start_is_told_once_the_menu_shows()
    {
        using var run = new ProgramRun();
        var data = Path.Combine(run.Folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "saves"), "not a folder");
        run.Log.Expect("not written");
        var script = run.Script(
            "3.0 expect-scene MainMenu",
            "3.0 expect-open MessagePopup",
            $"3.0 expect-text MessagePopup:Canvas/Panel/Header \"{SaveManager.SavingFailsHeader}\"",
            "3.2 click MessagePopup:Canvas/Panel/OkButton",
            "4.0 expect-closed MessagePopup",
            "6.0 expect-closed MessagePopup"); // later failures of the same run only log

        var code = run.Run("--headless", "--seconds", "6.5", "--seed", "1", "--input-script", script, "--status");

        var status = run.Status();
        Assert.True(code == 0, "failed: " + string.Join("; ", status.GetProperty("failedExpectations").EnumerateArray()));
        Assert.Equal("failing", status.GetProperty("saves").GetString());
    }
}
