using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;
using Grimfield.Game.Services;
using Grimfield.Game.Services.Sdk;
using Grimfield.Game.Menu;
using Grimfield.Game.Tests.Services;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Tests.Menu;

/// <summary>
/// The menu reads shared things (the pending message, the services' shared instances), so its tests run alone:
/// in the services' own collection, since both set and clear the same shared instances.
/// </summary>
public static class MenuCollection
{
    public const string Name = ServicesCollection.Name;
}

/// <summary>
/// The real scenes in a headless world with a scripted keyboard and pad. Each test starts on the menu with
/// nothing pending and leaves nothing shared behind.
/// </summary>
public abstract class MenuTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected MenuTest(IPrefs? prefs = null, TextResources? resources = null)
    {
        ResetShared();
        Prefs = prefs ?? new MemoryPrefs();
        Input = new ScriptedInput();
        Logs = new CapturingLogSink();
        Platform = new HeadlessPlatform();
        World = new World(new WorldServices
        {
            Prefs = Prefs,
            InputSource = Input,
            Log = new Log(Logs),
            Platform = Platform,
            Resources = resources,
            Clock = new ManualClock(new DateTime(2026, 5, 1, 20, 0, 0)),
        }) { RethrowErrors = true };
        GameScenes.Register(World);
    }

    protected World World { get; }
    protected IPrefs Prefs { get; }
    protected ScriptedInput Input { get; }
    protected CapturingLogSink Logs { get; }
    protected HeadlessPlatform Platform { get; }

    protected UiEventSystem Events => UiSystem.Ensure(World);
    protected MenuManager Menu => World.FindFirst<MenuManager>() ?? throw new InvalidOperationException("The menu is not shown.");
    protected MenuScreen Screen => World.FindFirst<MenuScreen>() ?? throw new InvalidOperationException("The menu is not shown.");
    protected FakeAnalytics Analytics { get; } = new();
    protected FakeAdvertising Adverts { get; } = new();
    protected FakeGameServices GameServices { get; } = new();

    /// <summary>Loads the menu and runs its first frame (when screens read the store).</summary>
    protected MenuManager OpenMenu()
    {
        World.Scenes.Load(GameScenes.Menu);
        Step();
        return Menu;
    }

    /// <summary>A menu whose privacy policy was accepted before, as on every start after the first.</summary>
    protected MenuManager OpenAgreedMenu()
    {
        Prefs.SetInt(ProgressKeys.PrivacyPolicy, 1);
        return OpenMenu();
    }

    /// <summary>Puts the fakes behind the services; the menu's builder then makes the singletons on them.</summary>
    protected void UseFakeServices()
    {
        ServiceSdks.Analytics = Analytics;
        ServiceSdks.Advertising = Adverts;
        ServiceSdks.GameServices = GameServices;
    }

    /// <summary>Opens the menu and hands back its status strip.</summary>
    protected StatusStrip OpenMenuStrip()
    {
        OpenMenu();
        return Screen.Status!;
    }

    protected bool Showing(int panel) => Menu.Panels[panel].ActiveInHierarchy;

    protected string FocusedName => Events.Focused?.GameObject.Name ?? "(none)";

    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; background loading gets a few seconds.</summary>
    protected void StepUntil(Func<bool> done, string what)
    {
        var deadline = Environment.TickCount64 + 10_000;
        while (!done())
        {
            Assert.True(Environment.TickCount64 < deadline, "timed out waiting until " + what);
            World.Step(Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>The named object of the live scene, searched through every root.</summary>
    protected GameObject Find(string name)
    {
        foreach (var root in World.Roots)
            if (Find(root, name) is { } found) return found;
        throw new InvalidOperationException($"No object named '{name}'.");
    }

    protected T Find<T>(string name) where T : Component =>
        Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");

    private static GameObject? Find(GameObject go, string name)
    {
        if (go.Name == name && !go.IsRemovalPending) return go;
        foreach (var child in go.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }

    /// <summary>One press of a key: down for a frame, then up.</summary>
    protected void Press(Key key)
    {
        Input.Next(i => i.SetKey(key, true));
        Step();
        Input.Next(i => i.SetKey(key, false));
        Step();
    }

    protected void Press(PadButton button)
    {
        Input.Next(i => i.SetPad(button, true));
        Step();
        Input.Next(i => i.SetPad(button, false));
        Step();
    }

    /// <summary>A left click at a point of the 1920×1080 canvas (the headless window is 1280×720).</summary>
    protected void ClickAt(Vector2 canvasPoint)
    {
        var pixel = canvasPoint * (1280f / 1920f);
        Input.Next(i => { i.MousePosition = pixel; i.SetMouse(MouseButton.Left, true); });
        Step();
        Input.Next(i => i.SetMouse(MouseButton.Left, false));
        Step();
    }

    private static void ResetShared()
    {
        MenuNotice.TakePending();
        AdManager.ResetShared();
        FirebaseController.ResetShared();
        PlayServicesSingleton.ResetShared();
        NotificationAlertController.ResetShared();
        ServiceSdks.Reset();
        ServicesSetup.ResetShared();
    }

    public void Dispose()
    {
        ResetShared();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Input written by the test: each queued change is applied at the next poll, one per frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _queue = new();

    public void Next(Action<InputState> change) => _queue.Enqueue(change);

    public void Poll(InputState input)
    {
        input.ScreenSize = new Vector2(1280, 720);
        if (_queue.TryDequeue(out var change)) change(input);
    }
}

/// <summary>A store whose damaged-save notice and saving warning the test sets.</summary>
public sealed class NoticeStore : IPrefsStore
{
    private readonly MemoryPrefs _values = new();

    public string? Notice { get; init; }
    public string? Warning { get; set; }

    public int GetInt(string key, int defaultValue) => _values.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => _values.SetInt(key, value);
    public float GetFloat(string key, float defaultValue) => _values.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => _values.SetFloat(key, value);
    public string GetString(string key, string defaultValue) => _values.GetString(key, defaultValue);
    public void SetString(string key, string value) => _values.SetString(key, value);
    public bool HasKey(string key) => _values.HasKey(key);
    public void EndFrame() { }
    public void SaveNow() { }
}
