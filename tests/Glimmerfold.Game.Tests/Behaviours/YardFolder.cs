using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Tests.Behaviours;

/// <summary>
/// A temporary content folder holding one yard scene written by a test, and any further files it places (templates
/// by their path under the folder), with the game's components registered.
/// </summary>
internal sealed class YardFolder : IDisposable
{
    public YardFolder(string sceneName, string sceneText, params (string Path, string Text)[] files)
    {
        ContentTypes.Register(typeof(GameManager).Assembly);
        Root = Path.Combine(Path.GetTempPath(), "glimmerfold-yard-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        File.WriteAllText(Path.Combine(Root, "scenes", sceneName + ".json"), sceneText);
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(Root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
    }

    public string Root { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
