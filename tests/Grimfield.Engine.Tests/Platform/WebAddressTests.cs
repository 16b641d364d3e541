/*
 * Feeds addresses to the web address check and to a headless platform that records what it was
 * asked to open. An accepted address must be recorded and a refused one must leave no record. The
 * last test checks the platform's other remembered state.
 */
using Grimfield.Engine;

namespace Grimfield.Engine.Tests.Platform;

public sealed class WebAddressTests
{
    [Theory]
    [InlineData("https://example.com")]
    [InlineData("http://example.com/store/page?id=com.grimfield.game&x=1#top")]
    [InlineData("HTTPS://Example.COM/path")]
    [InlineData("https://example.com:8443/a%20b")]
    public void Absolute_http_and_https_addresses_are_opened(string url)
    {
        var platform = new HeadlessPlatform();
        Assert.True(GamePlatform.IsWebAddress(url));
        Assert.True(platform.OpenUrl(url));
        Assert.Equal([url], platform.OpenedUrls);
    }

    /// <summary>
    /// Several cases begin with a well-formed https address and go wrong only later, at a space,
    /// line break, null character or quote, so testing the prefix alone would not refuse them.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<script>x</script>")]
    [InlineData("http://")]
    [InlineData("https:///path-only")]
    [InlineData("//example.com/relative")]
    [InlineData("-https://example.com")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/ --new-window file:///etc")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("https://example.com/\u0000")]
    [InlineData("https://example.com/\"; calc; \"")]
    public void Anything_else_is_refused_and_not_opened(string url)
    {
        var platform = new HeadlessPlatform();
        Assert.False(GamePlatform.IsWebAddress(url));
        Assert.False(platform.OpenUrl(url));
        // The static launcher has to refuse by itself too, not only when reached through OpenUrl.
        Assert.False(GamePlatform.LaunchBrowser(url));
        Assert.Empty(platform.OpenedUrls);
    }

    [Fact]
    public void Quit_pointer_and_clipboard_are_remembered()
    {
        var platform = new HeadlessPlatform();
        platform.Quit();
        platform.PointerLocked = true;
        platform.SetClipboardText("code");
        Assert.Equal((true, true, "code", GamePlatform.DefaultPackageId), (platform.QuitRequested, platform.PointerLocked, platform.GetClipboardText(), platform.PackageId));
    }
}
