using Grimfield.Engine;
using Grimfield.Game.Services;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Tests.Services;

/// <summary>The services keep their shared instances in static fields, so their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServicesCollection
{
    public const string Name = "Services (shared instances)";
}

/// <summary>Clears the shared instances before and after each test and gives a world that rethrows.</summary>
public abstract class ServicesTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected ServicesTest()
    {
        ResetShared();
        Logs = new CapturingLogSink();
        Clock = new ManualClock(new DateTime(2026, 3, 14, 9, 30, 0));
        World = new World(new WorldServices { Log = new Log(Logs), Clock = Clock, InputSource = Input }) { RethrowErrors = true };
    }

    /// <summary>What the next frame's input holds; empty frames keep every key up.</summary>
    protected ScriptedInput Input { get; } = new();

    protected World World { get; }
    protected CapturingLogSink Logs { get; }
    protected ManualClock Clock { get; }

    protected void Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; work on other threads gets a few seconds.</summary>
    protected void StepUntil(Func<bool> done, float dt = Frame)
    {
        var deadline = Environment.TickCount64 + 5000;
        while (!done())
        {
            Assert.True(Environment.TickCount64 < deadline, "timed out waiting for the services");
            World.Step(dt);
            Thread.Sleep(1);
        }
    }

    /// <summary>One frame whose input <paramref name="set"/> writes (keys pressed there stay down until released).</summary>
    protected void StepWith(Action<InputState> set)
    {
        Input.Next = set;
        World.Step(Frame);
    }

    protected void Tap(Key key)
    {
        StepWith(i => i.SetKey(key, true));
        StepWith(i => i.SetKey(key, false));
    }

    protected static void WaitUntil(Func<bool> done)
    {
        Assert.True(SpinWait.SpinUntil(done, TimeSpan.FromSeconds(5)), "timed out waiting for another thread");
    }

    protected int Alive<T>() where T : Component
    {
        var list = new List<T>();
        World.FindAll(list);
        return list.Count(c => !c.IsRemovalPending);
    }

    private static void ResetShared()
    {
        AdManager.ResetShared();
        FirebaseController.ResetShared();
        PlayServicesSingleton.ResetShared();
        NotificationAlertController.ResetShared();
        ServiceSdks.Reset();
        ServicesSetup.ResetShared();
        // A test's world is dropped, not unloaded, so the running mission's shared references go by hand.
        Grimfield.Game.Mission.GameController._instance = null;
        Grimfield.Game.Items.backpack.Instance = null;
    }

    /// <summary>Per-test clean-up, before the shared instances are cleared.</summary>
    protected virtual void Cleanup() { }

    public void Dispose()
    {
        Cleanup();
        ResetShared();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Input for one frame at a time, written by the test.</summary>
public sealed class ScriptedInput : IInputSource
{
    public Action<InputState>? Next { get; set; }

    public void Poll(InputState input)
    {
        Next?.Invoke(input);
        Next = null;
    }
}

/// <summary>A temporary data folder, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "grimfield-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* a reader still has it open; the temp folder is cleaned by the system */ }
    }
}
