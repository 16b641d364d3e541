/*
 * Gives UI tests a world, an event system and a root canvas, and turns scripted input into frames.
 * The fixture is itself the world's input source: Frame stores an action, World.Step leads to
 * Poll, and Poll applies the action to the input state. Point, Click, Tap and Chord are built from
 * such frames, while Add and Button place widgets by centre and size.
 */
using System.Numerics;
using Grimfield.Engine.Ui;

namespace Grimfield.Engine.Tests.Ui;

/// <summary>A world with a canvas and scripted input, one frame per call.</summary>
internal sealed class UiFixture : IInputSource
{
    /// <summary>
    /// Input for the coming frame. Poll clears it after use, so an action runs once, but the keys
    /// and buttons it set stay as they are until another action changes them.
    /// </summary>
    private Action<InputState>? _next;

    public UiFixture(float width = 1920, float height = 1080)
    {
        // Platform is set by its property initializer, which runs before the constructor body, so
        // it can be used here.
        World = new World(new WorldServices { Platform = Platform, InputSource = this }) { RethrowErrors = true };
        World.Input.ScreenSize = new Vector2(width, height);
        Events = UiSystem.Ensure(World);
        var go = World.Create("Canvas");
        Canvas = go.AddComponent<Canvas>();
        // One frame runs before the test adds anything, so the canvas has been through a step with
        // the screen size set above.
        World.Step(0.016f);
    }

    public HeadlessPlatform Platform { get; } = new();
    public World World { get; }
    public UiEventSystem Events { get; }
    public Canvas Canvas { get; }
    public GameObject Root => Canvas.GameObject;

    public void Poll(InputState input)
    {
        _next?.Invoke(input);
        _next = null;
    }

    public void Frame(Action<InputState>? input = null, float dt = 0.016f)
    {
        _next = input;
        World.Step(dt);
    }

    /// <summary>Moves the pointer to a canvas point (the canvas is 1:1 with pixels at 1920×1080).</summary>
    public void Point(Vector2 at) => Frame(i =>
    {
        // The delta must be taken before the position is overwritten, or it would come out as
        // zero.
        i.MouseDelta = at - i.MousePosition;
        i.MousePosition = at;
    });

    /// <summary>
    /// Move, press and release take a frame each, so the press meets a pointer already in place and
    /// the button is seen down before it goes up.
    /// </summary>
    public void Click(Vector2 at)
    {
        Point(at);
        Frame(i => i.SetMouse(MouseButton.Left, true));
        Frame(i => i.SetMouse(MouseButton.Left, false));
    }

    public void Tap(Key key)
    {
        Frame(i => i.SetKey(key, true));
        Frame(i => i.SetKey(key, false));
    }

    public void Tap(PadButton button)
    {
        Frame(i => i.SetPad(button, true));
        Frame(i => i.SetPad(button, false));
    }

    /// <summary>
    /// Both keys go down in the same frame and come up together in the next, so the key's press is
    /// seen with the modifier held.
    /// </summary>
    public void Chord(Key modifier, Key key)
    {
        Frame(i => { i.SetKey(modifier, true); i.SetKey(key, true); });
        Frame(i => { i.SetKey(modifier, false); i.SetKey(key, false); });
    }

    public T Add<T>(string name, Vector2 center, Vector2 size, GameObject? parent = null) where T : Component, new()
    {
        var go = World.Create(name, parent ?? Root);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors at zero the position counts from the parent's corner. Under a parent
        // other than a full-size one, center is therefore relative to that parent and not to the
        // canvas.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = center;
        rt.SizeDelta = size;
        // The widget goes on last, when its RectTransform is already there with its final position
        // and size.
        return go.AddComponent<T>();
    }

    public UiButton Button(string name, Vector2 center, Vector2 size, List<string> clicks, GameObject? parent = null)
    {
        var b = Add<UiButton>(name, center, size, parent);
        b.GameObject.AddComponent<UiImage>();
        b.OnClick = () => clicks.Add(name);
        return b;
    }
}
