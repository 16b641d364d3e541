using Raylib_cs;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// The desktop platform. Pointer requests are remembered and applied by the host once the window exists,
/// so the game may ask for them at any time.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    private bool _appliedLocked;
    private bool _appliedVisible = true;

    public string PackageId { get; init; } = GamePlatform.DefaultPackageId;
    public bool QuitRequested { get; private set; }
    public bool PointerLocked { get; set; }
    public bool PointerVisible { get; set; } = true;

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url) => GamePlatform.LaunchBrowser(url);

    public string? GetClipboardText() => Raylib_cs.Raylib.IsWindowReady() ? Raylib_cs.Raylib.GetClipboardText_() : null;

    public void SetClipboardText(string text)
    {
        if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.SetClipboardText(text);
    }

    /// <summary>Brings the window's pointer in line with what the game asked for (host, once per frame).</summary>
    internal void ApplyPointer()
    {
        if (PointerLocked != _appliedLocked)
        {
            _appliedLocked = PointerLocked;
            if (PointerLocked) Raylib_cs.Raylib.DisableCursor();
            else Raylib_cs.Raylib.EnableCursor();
            _appliedVisible = !PointerLocked;
        }
        var wantVisible = PointerVisible && !PointerLocked;
        if (wantVisible == _appliedVisible) return;
        _appliedVisible = wantVisible;
        if (wantVisible) Raylib_cs.Raylib.ShowCursor();
        else Raylib_cs.Raylib.HideCursor();
    }
}
