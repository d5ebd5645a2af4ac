using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Tests.Behaviours;

/// <summary>A temporary content folder holding one yard scene written by a test, with the game's components registered.</summary>
internal sealed class YardFolder : IDisposable
{
    public YardFolder(string sceneName, string sceneText)
    {
        ContentTypes.Register(typeof(GameManager).Assembly);
        Root = Path.Combine(Path.GetTempPath(), "glimmerfold-yard-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        File.WriteAllText(Path.Combine(Root, "scenes", sceneName + ".json"), sceneText);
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
