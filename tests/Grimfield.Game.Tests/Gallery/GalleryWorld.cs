/*
 * Gives the gallery tests a stepped world and one shared catalog. GalleryWorld is its own input
 * source: Frame stores an action, steps the world, and Poll applies that action once to the input
 * state. Tap, Click and GoTo are built from such frames, so each advances time as well.
 */
using System.Numerics;
using Grimfield.Art;
using Grimfield.Art.Sound;
using Grimfield.Engine;
using Grimfield.Game.Gallery;

namespace Grimfield.Game.Tests.Gallery;

/// <summary>The real libraries, built once for all gallery tests.</summary>
internal static class GalleryLibraries
{
    /// <summary>
    /// Lazy builds on first use and is thread-safe by default. Every test gets the same instance,
    /// so a test that altered it would affect the others.
    /// </summary>
    private static readonly Lazy<GalleryCatalog> Lazy = new(() => GalleryCatalog.Build(ArtLibrary.Build(), SoundLibrary.Build()));

    public static GalleryCatalog Catalog => Lazy.Value;
}

/// <summary>A headless world showing the gallery, with scripted input one frame per call.</summary>
internal sealed class GalleryWorld : IInputSource
{
    private Action<InputState>? _next;

    public GalleryWorld(string? shotsFolder = null)
    {
        World = new World(new WorldServices { Platform = Platform, InputSource = this }) { RethrowErrors = true };
        World.Input.ScreenSize = new Vector2(1280, 720);
        // Set before the scene loads, so the gallery starts with the folder already known; null
        // leaves the automatic run off for ordinary tests.
        GalleryShots.Of(World).Folder = shotsFolder;
        World.Scenes.Register(10, "Gallery", () => new GallerySceneBuilder(GalleryLibraries.Catalog));
        World.Scenes.Load(10);
        Screen = World.FindFirst<GalleryScreen>()!;
        Frame();
    }

    public HeadlessPlatform Platform { get; } = new();
    public World World { get; }
    public GalleryScreen Screen { get; }
    public GalleryBrowser Browser => Screen.Browser;
    public GalleryScene Scene => Screen.Scene;

    public void Poll(InputState input)
    {
        _next?.Invoke(input);
        // Cleared so that an action runs for one poll only. Keys it pressed are released by a
        // further action, as Tap does in its second frame.
        _next = null;
    }

    public void Frame(Action<InputState>? input = null, float dt = 1 / 60f)
    {
        _next = input;
        World.Step(dt);
    }

    public void Tap(Key key, bool shift = false)
    {
        Frame(i =>
        {
            if (shift) i.SetKey(Key.LeftShift, true);
            i.SetKey(key, true);
        });
        Frame(i =>
        {
            i.SetKey(key, false);
            i.SetKey(Key.LeftShift, false);
        });
    }

    public void Tap(PadButton button)
    {
        Frame(i => i.SetPad(button, true));
        Frame(i => i.SetPad(button, false));
    }

    public void Click(Vector2 pixel)
    {
        Frame(i => i.MousePosition = pixel);
        Frame(i => i.SetMouse(MouseButton.Left, true));
        Frame(i => i.SetMouse(MouseButton.Left, false));
    }

    /// <summary>
    /// Ends only because Down cycles through the sections; one it never reached would loop forever.
    /// </summary>
    public void GoTo(GallerySection section)
    {
        while (Browser.Section != section) Tap(Key.Down);
    }
}
