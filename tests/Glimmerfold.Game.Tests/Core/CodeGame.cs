using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Scenes;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Scenes;

namespace Glimmerfold.Game.Tests.Core;

/// <summary>
/// A headless host with scenes built in code and the core managers on a surviving object, for flow tests that
/// need no authored content. Every scene holds one root object named after it.
/// </summary>
internal sealed class CodeGame : IDisposable
{
    public CodeGame(bool withGameManager = false, params string[] sceneNames)
    {
        Host = new HeadlessHost(TestOutput.Into(new RuntimeOptions()));
        var source = new CodeSceneSource();
        foreach (var name in sceneNames.Append("Base").Append(SceneController.LoadingScreenScene).Distinct())
        {
            var n = name;
            source.Add(n, scene => Runtime.CreateDormantObject(n, scene, null));
        }

        Runtime.Scenes.AddSource(source);
        Runtime.Scenes.LoadScene("Base");
        var managers = Runtime.CreateObject("Managers");
        Runtime.DontDestroyOnLoad(managers);
        Scenes = managers.AddComponent<SceneController>();
        if (withGameManager)
        {
            Game = managers.AddComponent<GameManager>();
        }
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public SceneController Scenes { get; }

    public GameManager? Game { get; }

    public int LoadedCount(string sceneName) => Runtime.Scenes.LoadedScenes.Count(s => s.Name == sceneName);

    public void Dispose() => Host.Dispose();
}
