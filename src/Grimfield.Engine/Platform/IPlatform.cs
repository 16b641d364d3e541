using System.Diagnostics;

namespace Grimfield.Engine;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>The application's package identifier.</summary>
    string PackageId { get; }

    bool QuitRequested { get; }
    void Quit();

    /// <summary>Opens an absolute http or https address in the browser; anything else is refused (false).</summary>
    bool OpenUrl(string url);

    bool PointerLocked { get; set; }
    bool PointerVisible { get; set; }

    string? GetClipboardText();
    void SetClipboardText(string text);
}

/// <summary>The platform without a window: remembers what was asked, opens nothing.</summary>
public class HeadlessPlatform : IPlatform
{
    public string PackageId { get; init; } = GamePlatform.DefaultPackageId;
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    public bool PointerLocked { get; set; }
    public bool PointerVisible { get; set; } = true;

    public string? Clipboard { get; set; }

    public void Quit() => QuitRequested = true;

    public string? GetClipboardText() => Clipboard;
    public void SetClipboardText(string text) => Clipboard = text;

    public virtual bool OpenUrl(string url)
    {
        if (!GamePlatform.IsWebAddress(url)) return false;
        OpenedUrls.Add(url);
        return true;
    }
}

public static class GamePlatform
{
    public const string DefaultPackageId = "com.grimfield.game";

    // Spaces, control characters and the characters an address may not hold are refused rather than
    // quietly escaped: what is opened is exactly what was checked.
    private static readonly System.Buffers.SearchValues<char> Refused =
        System.Buffers.SearchValues.Create("\"<>\\^`{|}\u007f");

    public static bool IsWebAddress(string url) =>
        !string.IsNullOrEmpty(url)
        && !url.AsSpan().ContainsAnyInRange('\u0000', ' ')
        && !url.AsSpan().ContainsAny(Refused)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>
    /// Hands a checked address to the desktop's opener as a single argument; no shell is involved,
    /// so nothing in the address can become a command.
    /// </summary>
    public static bool LaunchBrowser(string url)
    {
        if (!IsWebAddress(url)) return false;
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            info.ArgumentList.Add(new Uri(url).AbsoluteUri);
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
