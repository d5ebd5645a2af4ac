/*
 * Test scaffolding that owns a headless host and builds widgets on its runtime. The widget helpers
 * stack: AddButton puts a Button on the object from AddImage, which puts an Image on the one from
 * AddRect. Input queued on the host takes effect as frames are stepped; Click does that itself,
 * while tests that drive the pointer directly must step on their own.
 */
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Tests.UI;

/// <summary>A headless host with helpers to build UI in code; the screen is 1080x1920, so canvas units are pixels.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public UiEventSystem Events => UiEventSystem.For(Runtime);

    public Canvas AddCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = Runtime.CreateObject(name).AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rect pinned at the parent's bottom-left corner, covering (x, y, w, h) in parent units.</summary>
    public RectTransform AddRect(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = Runtime.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors and the pivot at zero, anchoredPosition is the offset of the rect's
        // corner and sizeDelta its full size.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public Image AddImage(string name, Transform parent, float x, float y, float w, float h) =>
        AddRect(name, parent, x, y, w, h).GameObject.AddComponent<Image>();

    public Button AddButton(string name, Transform parent, float x, float y, float w, float h, List<string>? clicks = null)
    {
        var image = AddImage(name, parent, x, y, w, h);
        var button = image.GameObject.AddComponent<Button>();
        // Without a list the button gets no listener, which leaves tests free to add their own.
        if (clicks is not null)
        {
            button.onClick.AddListener(() => clicks.Add(name));
        }

        return button;
    }

    public void Click(Vector2 at)
    {
        Host.Input.Click(at);
        // A click is a press and a release; two frames let both be handled before the caller
        // asserts.
        Host.StepFrames(2);
    }

    public void Dispose() => Host.Dispose();
}
