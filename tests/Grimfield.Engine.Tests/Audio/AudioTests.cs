/*
 * Checks the playback state of audio sources, the mixer's queue and volumes, and the choice of
 * listener. Time passes only when a test steps its World, so clip positions follow from the steps
 * and not from a real clock. RethrowErrors is set on most worlds so that an exception inside a
 * step can fail the test. The source tests share Setup and Run; the mixer tests reach the mixer
 * through AudioMixer.Of.
 */
using System.Numerics;

namespace Grimfield.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// 500 samples at 1000 a second last 0.5 s, the length the step counts below are chosen around.
    /// </summary>
    private static readonly SoundClip HalfSecond = new("beep", 1000, new float[500]);

    private static (World World, AudioSource Source) Setup(bool loop = false, bool music = false)
    {
        var world = new World { RethrowErrors = true };
        var source = world.Create("speaker").AddComponent<AudioSource>();
        source.Clip = HalfSecond;
        source.Loop = loop;
        source.IsMusic = music;
        // A step of zero length lets the world take in the new source without using up clip time.
        world.Step(0f);
        return (world, source);
    }

    private static void Run(World world, float seconds)
    {
        // The small margin keeps rounding in the repeated 0.1 from adding a step: 0.3 seconds
        // gives three steps, not four.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.1f) world.Step(0.1f);
    }

    [Fact]
    public void A_clip_plays_to_its_end_and_stops_unless_it_loops()
    {
        var (world, once) = Setup();
        once.Play();
        Run(world, 0.3f);
        Assert.True(once.IsPlaying);
        // This makes 0.6 s in all, past the clip's 0.5 s.
        Run(world, 0.3f);
        Assert.False(once.IsPlaying);

        var (world2, looping) = Setup(loop: true);
        looping.Play();
        Run(world2, 1.2f);
        Assert.True(looping.IsPlaying);
        // 1.2 s is two full rounds of 0.5 s and 0.2 s into the third; the range absorbs rounding.
        Assert.InRange(looping.PlayTime, 0.15f, 0.25f);
    }

    [Fact]
    public void Play_restarts_and_stop_ends_at_once()
    {
        var (world, source) = Setup();
        source.Play();
        Run(world, 0.3f);
        var count = source.PlayCount;

        source.Play();
        Assert.Equal(0f, source.PlayTime);
        Assert.Equal(count + 1, source.PlayCount);
        // Without the restart the clip would have had 0.6 s by now and ended, so still playing
        // proves it began again from zero.
        Run(world, 0.3f);
        Assert.True(source.IsPlaying, "A restarted clip plays its full length again.");

        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_play_does_nothing()
    {
        var (_, source) = Setup();
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Hiding_a_source_stops_it_and_play_on_start_begins_when_first_shown()
    {
        var world = new World { RethrowErrors = true };
        var source = world.Create("ambience").AddComponent<AudioSource>();
        source.Clip = HalfSecond;
        source.PlayOnStart = true;
        // PlayOnStart acts in the world's step, not when the property is set.
        Assert.False(source.IsPlaying);
        world.Step(0.01f);
        Assert.True(source.IsPlaying);
        Assert.Contains(source, AudioMixer.Of(world).Sources);

        // Hiding must also take the source out of the mixer's list, not just clear its playing
        // state.
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, AudioMixer.Of(world).Sources);
    }

    [Fact]
    public void The_effects_pause_holds_sound_effects_where_they_are_but_not_music()
    {
        var (world, effect) = Setup();
        var music = world.Create("music").AddComponent<AudioSource>();
        music.Clip = HalfSecond;
        music.IsMusic = true;
        world.Step(0f);
        effect.Play();
        music.Play();
        Run(world, 0.2f);

        AudioMixer.Of(world).EffectsPaused = true;
        // The pause lasts twice the clip's length, so the effect can only survive it by being held
        // at 0.2 s.
        Run(world, 1f);
        Assert.True(effect.IsPlaying);
        Assert.True(effect.IsPaused);
        Assert.InRange(effect.PlayTime, 0.15f, 0.25f);
        Assert.False(music.IsPlaying, "Music runs on through the pause and ends.");

        AudioMixer.Of(world).EffectsPaused = false;
        // About 0.3 s of the effect was left, so 0.4 s carries it past its end.
        Run(world, 0.4f);
        Assert.False(effect.IsPlaying);
    }
}

public sealed class AudioMixerTests
{
    private static readonly SoundClip Shot = new("shot", 1000, new float[100]);

    [Fact]
    public void One_shots_queue_with_their_place_and_are_dropped_while_effects_are_paused()
    {
        var world = new World { RethrowErrors = true };
        var mixer = AudioMixer.Of(world);
        var gun = world.Create("gun");
        gun.LocalPosition = new Vector3(1, 2, 3);
        var source = gun.AddComponent<AudioSource>();
        source.Volume = 0.5f;

        mixer.PlayAt(Shot, new Vector3(9, 0, 0), 0.8f);
        source.PlayOneShot(Shot, 0.5f);
        mixer.PlayFlat(Shot);
        // The source's shot has volume 0.5 × 0.5 = 0.25 and takes the gun's position; the flat one
        // has no place and keeps full volume. The order is that of the calls.
        Assert.Equal(
            [(new Vector3(9, 0, 0), 0.8f, true), (new Vector3(1, 2, 3), 0.25f, true), (Vector3.Zero, 1f, false)],
            mixer.PendingOneShots.Select(o => (o.Position, o.Volume, o.Spatial)));

        // The queue is emptied first, so that finding it empty afterwards shows the paused call
        // added nothing.
        mixer.ClearPending();
        mixer.EffectsPaused = true;
        mixer.PlayAt(Shot, Vector3.Zero);
        Assert.Empty(mixer.PendingOneShots);
    }

    [Fact]
    public void Without_a_backend_the_queue_keeps_only_the_newest_one_shots()
    {
        var mixer = AudioMixer.Of(new World());
        // The X position numbers the shots. Ten too many are queued, so 0 to 9 are dropped and
        // number 10 becomes the first.
        for (var i = 0; i < AudioMixer.MaxPendingOneShots + 10; i++) mixer.PlayAt(Shot, new Vector3(i, 0, 0));

        Assert.Equal(AudioMixer.MaxPendingOneShots, mixer.PendingOneShots.Count);
        Assert.Equal(10f, mixer.PendingOneShots[0].Position.X);
    }

    /// <summary>
    /// Music takes the music volume and leaves out the effects one: 0.5 × 0.2 × 1 = 0.1. Products
    /// are held between 0 and 1, so 2 × 3 gives 1 and a negative master gives 0; NaN counts as
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f, false, 0.5f)]
    [InlineData(0.5f, 0.2f, 1f, 1f, true, 0.1f)]
    [InlineData(0.5f, 1f, 0.4f, 1f, false, 0.2f)]
    [InlineData(2f, 1f, 1f, 3f, false, 1f)]
    [InlineData(1f, 1f, 1f, float.NaN, false, 0f)]
    [InlineData(-1f, 1f, 1f, 1f, false, 0f)]
    public void Effective_volume_multiplies_master_kind_and_source_clamped(float master, float music, float effects, float volume, bool isMusic, float expected)
    {
        var mixer = AudioMixer.Of(new World());
        mixer.MasterVolume = master;
        mixer.MusicVolume = music;
        mixer.EffectsVolume = effects;

        Assert.Equal(expected, mixer.Effective(volume, isMusic), 1e-5f);
    }

    [Fact]
    public void The_most_recently_shown_listener_hears()
    {
        var world = new World { RethrowErrors = true };
        Assert.Null(AudioListener.Current(world));
        var player = world.Create("player").AddComponent<AudioListener>();
        var cutscene = world.Create("cutscene").AddComponent<AudioListener>();
        Assert.Same(cutscene, AudioListener.Current(world));
        // Disabling the newest listener hands hearing back to the one shown before it, with no
        // world step between.
        cutscene.Enabled = false;
        Assert.Same(player, AudioListener.Current(world));
    }
}
