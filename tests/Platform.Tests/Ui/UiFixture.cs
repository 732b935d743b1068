using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Platform.Tests.Ui;

/// <summary>An engine with one canvas and an event system, and a pointer to drive frame by frame.</summary>
sealed class UiFixture
{
    public Engine Engine { get; }
    public Canvas Canvas { get; }
    public EventSystem Events { get; }

    public UiFixture(int screenWidth = 1248, int screenHeight = 2688)
    {
        Engine = new Engine(new EngineOptions { LogToConsole = false });
        Engine.Screen.Width = screenWidth;
        Engine.Screen.Height = screenHeight;
        var root = Engine.CreateObject("Canvas");
        root.AddComponent<RectTransform>();
        Canvas = root.AddComponent<Canvas>();
        Events = Engine.CreateObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>A child element placed by its centre and size in reference pixels, bottom-left origin.</summary>
    public SceneObject Element(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var obj = Engine.CreateObject(name, parent ?? Canvas.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = center;
        rect.SizeDelta = size;
        return obj;
    }

    public void Frame() => Engine.Tick(1 / 60f);

    public void Down(Vector2 at) { Engine.Input.SetPointer(at, true); Frame(); }
    public void Move(Vector2 to) { Engine.Input.SetPointer(to, true); Frame(); }
    public void Up(Vector2 at) { Engine.Input.SetPointer(at, false); Frame(); }
}
