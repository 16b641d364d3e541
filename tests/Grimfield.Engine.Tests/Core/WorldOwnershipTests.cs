/*
 * Checks that subsystems belong to one world: two worlds stand side by side, one is changed, and
 * the other must show no trace of it.
 */
using Grimfield.Engine.Ui;

namespace Grimfield.Engine.Tests.Core;

public sealed class WorldOwnershipTests
{
    /// <summary>
    /// Fixed sizes are enough, since the test compares the instance and measures no text.
    /// </summary>
    private sealed class Measurer : ITextMeasurer
    {
        public float Advance(int codePoint, float fontSize, bool bold) => 1f;
        public float LineHeight(float fontSize) => 1f;
    }

    private sealed class Sdk;

    [Fact]
    public void Two_worlds_share_no_subsystem()
    {
        var a = Worlds.New();
        var b = Worlds.New();
        Assert.NotSame(RenderScene.Of(a), RenderScene.Of(b));
        Assert.NotSame(AudioMixer.Of(a), AudioMixer.Of(b));
        Assert.NotSame(UiRegistry.For(a), UiRegistry.For(b));
        Assert.NotSame(a.Physics, b.Physics);
        Assert.NotSame(a.Actions, b.Actions);

        a.Create("ear").AddComponent<AudioListener>();
        a.Create("camera").AddComponent<Camera>();
        AudioMixer.Of(a).EffectsPaused = true;
        Assert.Null(AudioListener.Current(b));
        Assert.Empty(RenderScene.Of(b).Cameras);
        Assert.False(AudioMixer.Of(b).EffectsPaused);

        var measurer = new Measurer();
        UiRegistry.For(a).TextMeasurer = measurer;
        Assert.Same(measurer, UiRegistry.For(a).TextMeasurer);
        // World b was given no measurer of its own, so it falls back to the one held by UiSystem.
        Assert.Same(UiSystem.TextMeasurer, UiRegistry.For(b).TextMeasurer);

        var sdk = new Sdk();
        a.Set(sdk);
        Assert.Same(sdk, a.Get<Sdk>());
        Assert.Null(b.Get<Sdk>());
        // Storing null clears the entry for that type, so Get returns null again.
        a.Set<Sdk>(null);
        Assert.Null(a.Get<Sdk>());
    }
}
