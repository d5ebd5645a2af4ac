namespace Glimmerfold.Engine.Tests.Content;

[Collection("Runtime")]
public sealed class BoundEventLoadTests : IDisposable
{
    private readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void ListenersRunInOrderWithConstantAndDynamicArguments()
    {
        content.Write("scenes/Ev.json", """
        { "objects": [
            { "name": "Button", "components": [ { "type": "ListenerHost",
                "onClick": [
                  { "target": "Target", "component": "CallRecorder", "method": "Ping" },
                  { "target": "Target", "component": "CallRecorder", "method": "Say", "arg": "hi" },
                  { "target": "Target", "component": "CallRecorder", "method": "Explode" },
                  { "target": "Target", "component": "CallRecorder", "method": "Count", "arg": 3 },
                  { "target": "Target", "component": "CallRecorder", "method": "Feel", "arg": "Angry" },
                  { "target": "Target", "component": "CallRecorder", "method": "Point", "arg": [1, 2, 3] },
                  { "target": "Target", "component": "CallRecorder", "method": "Link", "arg": "Button" },
                  { "target": "Hidden", "component": "GameObject", "method": "SetActive", "arg": false }
                ],
                "onValue": [
                  { "target": "Target", "component": "CallRecorder", "method": "Amount", "dynamic": true },
                  { "target": "Target", "component": "CallRecorder", "method": "Amount", "arg": 2.5 }
                ] } ] },
            { "name": "Target", "components": [ { "type": "CallRecorder" } ] },
            { "name": "Hidden" }
        ] }
        """);
        using var host = content.Host();
        var scene = host.Runtime.Scenes.LoadScene("Ev").Scene!;
        Assert.Empty(host.Log.Errors);
        var events = scene.FindByPath("Button")!.GetComponent<ListenerHost>()!;
        var receiver = scene.FindByPath("Target")!.GetComponent<CallRecorder>()!;

        events.onClick.Invoke();
        events.onValue.Invoke(0.75f);

        Assert.Equal(["Ping", "Say hi", "Count 3", "Feel Angry", "Point 1,2,3", "Link Button", "Amount 0.75", "Amount 2.5"], receiver.calls);
        Assert.False(scene.FindByPath("Hidden")!.ActiveSelf);
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("boom", error, StringComparison.Ordinal);
        Assert.Contains("content/scenes/Ev.json: Button/ListenerHost.onClick[2]", error, StringComparison.Ordinal);
    }
}
