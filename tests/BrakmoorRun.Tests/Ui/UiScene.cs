using System.Numerics;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Ui;

/// <summary>A live canvas in a test world, with helpers to place elements and press at window pixels (top-left origin).</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1080, int height = 1920)
    {
        Test = new TestWorld();
        World.Input.SetScreenSize(width, height);
        Canvas = Test.Create<Canvas>("Canvas");
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public Canvas Canvas { get; }
    public List<UiDrawCommand> DrawList => World.Ui.DrawList;

    /// <summary>An element with equal anchors at the parent's centre (the default), placed by its centre.</summary>
    public UiRect Rect(string name, Vector2 position, Vector2 size, SceneNode? parent = null)
    {
        SceneObject obj = World.CreateObject(name, parent ?? Canvas.Node);
        UiRect rect = obj.AddComponent<UiRect>();
        rect.sizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public T Add<T>(string name, Vector2 position, Vector2 size, SceneNode? parent = null) where T : Component, new() =>
        Rect(name, position, size, parent).SceneObject.AddComponent<T>();

    /// <summary>A button with its image, centred at a canvas position.</summary>
    public UiButton Button(string name, Vector2 position, Vector2 size, SceneNode? parent = null)
    {
        UiRect rect = Rect(name, position, size, parent);
        rect.SceneObject.AddComponent<UiImage>();
        return rect.SceneObject.AddComponent<UiButton>();
    }

    /// <summary>A text field with its image, a left-aligned text label of font size 40 and a placeholder.</summary>
    public UiInputField Field(string name, Vector2 position, int limit = 0, SceneNode? parent = null)
    {
        UiRect rect = Rect(name, position, new Vector2(600, 100), parent);
        rect.SceneObject.AddComponent<UiImage>();
        UiInputField field = rect.SceneObject.AddComponent<UiInputField>();
        field.characterLimit = limit;
        field.textComponent = Add<TextLabel>("Text", Vector2.Zero, new Vector2(580, 90), rect.Node);
        field.textComponent.alignment = TextAlignment.Left;
        field.textComponent.fontSize = 40;
        field.placeholder = Add<TextLabel>("Placeholder", Vector2.Zero, new Vector2(580, 90), rect.Node);
        field.placeholder.text = "Name";
        return field;
    }

    /// <summary>Window pixel at the centre of an element as last laid out.</summary>
    public static Vector2 CentreOf(Component widget) => widget.GetComponent<UiRect>()!.PixelRect.Center;

    /// <summary>One frame in which these keys go down.</summary>
    public void Press(params InputKey[] keys)
    {
        Test.Touches.Press(keys);
        Test.Step();
    }

    /// <summary>One frame in which this text is typed.</summary>
    public void Type(string text)
    {
        Test.Touches.Type(text);
        Test.Step();
    }

    public Vector2 ToTouch(Vector2 windowPixel) => new(windowPixel.X, World.Input.ScreenHeight - windowPixel.Y);

    /// <summary>One frame with the first touch in this phase at a window pixel.</summary>
    public void Touch(Vector2 windowPixel, TouchPhase phase)
    {
        Test.Touches.Touch(ToTouch(windowPixel), phase);
        Test.Step();
    }

    /// <summary>Down and up at one point, one frame each, then a frame with no touch.</summary>
    public void Tap(Vector2 windowPixel)
    {
        Touch(windowPixel, TouchPhase.Began);
        Touch(windowPixel, TouchPhase.Ended);
        Test.Touches.Release();
        Test.Step();
    }

    public IEnumerable<UiDrawCommand> Commands(UiDrawKind kind) => DrawList.Where(c => c.kind == kind);

    public void Dispose() => Test.Dispose();
}
