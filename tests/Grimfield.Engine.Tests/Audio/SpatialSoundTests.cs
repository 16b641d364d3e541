/*
 * Checks how distance, direction, volume settings and pauses decide what is heard of a sound. The
 * first two tests call the SpatialSound formulas directly; the rest play through the world's audio
 * or a source and read the gain, pan and elapsed time that come out. A playing sound takes up a
 * moved listener or a changed volume in a world step, so tests step the world before they read it
 * again.
 */
using System.Numerics;

namespace Grimfield.Engine.Tests.Audio;

public sealed class SpatialSoundTests
{
    private static readonly SoundClip HalfSecond = new("shot", 1000, new float[500]);

    /// <summary>
    /// Logarithmic roll-off is min / distance, full inside min: 5 / 20 = 0.25. Near max it is drawn
    /// down further, so 475 gives half of 1 / 475 and 500 gives silence. Linear runs from min to
    /// max: (10 − 4) / (10 − 2) = 0.75. Equal min and max still give full volume inside them, and a
    /// NaN distance is silent.
    /// </summary>
    [Theory]
    // distance, min, max, rolloff, heard
    [InlineData(0f, 1f, 500f, Rolloff.Logarithmic, 1f)]
    [InlineData(1f, 1f, 500f, Rolloff.Logarithmic, 1f)]
    [InlineData(2f, 1f, 500f, Rolloff.Logarithmic, 0.5f)]
    [InlineData(10f, 1f, 500f, Rolloff.Logarithmic, 0.1f)]
    [InlineData(20f, 5f, 500f, Rolloff.Logarithmic, 0.25f)]
    [InlineData(475f, 1f, 500f, Rolloff.Logarithmic, 0.5f / 475f)]
    [InlineData(500f, 1f, 500f, Rolloff.Logarithmic, 0f)]
    [InlineData(900f, 1f, 500f, Rolloff.Logarithmic, 0f)]
    [InlineData(5f, 0f, 10f, Rolloff.Linear, 0.5f)]
    [InlineData(4f, 2f, 10f, Rolloff.Linear, 0.75f)]
    [InlineData(10f, 2f, 10f, Rolloff.Linear, 0f)]
    [InlineData(3f, 5f, 5f, Rolloff.Linear, 1f)]
    [InlineData(float.NaN, 1f, 500f, Rolloff.Logarithmic, 0f)]
    public void Roll_off_by_distance(float distance, float min, float max, Rolloff rolloff, float heard) =>
        Assert.Equal(heard, SpatialSound.Attenuation(distance, min, max, rolloff), 1e-4f);

    /// <summary>
    /// Pan is the sideways share of the direction times MaxPan: (3, −3) has 3 / √18 = 0.7071 to the
    /// right. Straight ahead and straight behind both come out centred, and a sound at the
    /// listener's own place has no direction and gets 0.
    /// </summary>
    [Theory]
    // source x, z (listener at the origin facing −Z, right is +X), pan
    [InlineData(5f, 0f, SpatialSound.MaxPan)]
    [InlineData(-5f, 0f, -SpatialSound.MaxPan)]
    [InlineData(0f, -5f, 0f)]
    [InlineData(0f, 5f, 0f)]
    [InlineData(3f, -3f, 0.70710677f * SpatialSound.MaxPan)]
    [InlineData(0f, 0f, 0f)]
    public void Pan_from_where_the_sound_is_round_the_head(float x, float z, float pan) =>
        Assert.Equal(pan, SpatialSound.Pan(new Vector3(x, 0, z), Vector3.Zero, Vector3.UnitX), 1e-4f);

    [Fact]
    public void A_one_shot_is_heard_from_the_listener_turning_and_moving_with_it()
    {
        var world = Worlds.New();
        var head = world.Create("head");
        head.AddComponent<AudioListener>();
        var voice = world.Audio.Play(new OneShot(HalfSecond, new Vector3(4, 0, 0), 0.8f, MinDistance: 2f, MaxDistance: 100f))!;
        // At distance 4 with a minimum of 2 half the volume is left: 0.8 × 2 / 4 = 0.4.
        Assert.Equal(0.4f, voice.Gain, 1e-4f);
        Assert.Equal(SpatialSound.MaxPan, voice.Pan, 1e-4f);

        // Turn to face it and step up close: centred, full volume.
        head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        // The sound at X = 4 is now one unit away, inside its minimum distance of 2, so no
        // distance loss remains.
        head.LocalPosition = new Vector3(3, 0, 0);
        world.Step(0.05f);
        Assert.Equal(0.8f, voice.Gain, 1e-4f);
        Assert.Equal(0f, voice.Pan, 1e-3f);

        // Half positional: half the distance loss and half the pan.
        var half = world.Audio.Play(new OneShot(HalfSecond, new Vector3(3, 0, 20), 1f, SpatialBlend: 0.5f, MinDistance: 2f))!;
        // The sound is 20 units off, so its positional half has 2 / 20 = 0.1; the other half loses
        // nothing, and 0.05 + 0.5 = 0.55.
        Assert.Equal(0.5f * 0.1f + 0.5f, half.Gain, 1e-4f);
        Assert.Equal(0.5f * SpatialSound.MaxPan, half.Pan, 1e-3f); // facing +X, so +Z is on the right

        world.Audio.EffectsVolume = 0.5f;
        world.Audio.MasterVolume = 0.5f;
        world.Step(0.05f);
        // The voice is still at close range: 0.8 × 0.5 effects × 0.5 master = 0.2.
        Assert.Equal(0.2f, voice.Gain, 1e-4f);
    }

    /// <summary>
    /// The fade is 1 − distance / 45, so 9 units leave 0.8 and 45 leave nothing. The shot's own
    /// volume of 0.5 then scales it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(9f, 0.8f)]
    [InlineData(22.5f, 0.5f)]
    [InlineData(45f, 0f)]
    public void A_plain_positional_one_shot_fades_straight_down_to_its_hearing_distance(float distance, float heard)
    {
        var world = Worlds.New();
        world.Create("ear").AddComponent<AudioListener>();
        var voice = world.Audio.PlayAt(HalfSecond, new Vector3(0, 0, -distance), 0.5f)!;
        Assert.Equal(0.5f * heard, voice.Gain, 1e-4f);
    }

    [Fact]
    public void Rapid_fire_overlaps_its_shots_and_past_the_clip_limit_the_oldest_gives_way()
    {
        var world = Worlds.New();
        var gun = world.Create("gun").AddComponent<AudioSource>();
        world.Step(0f);
        world.Audio.VoicesPerClip = 3;
        var voices = new List<SoundVoice>();
        for (var i = 0; i < 5; i++)
        {
            voices.Add(gun.PlayOneShot(HalfSecond)!);
            world.Step(0.1f);
        }
        // The five shots are now 0.5, 0.4, 0.3, 0.2 and 0.1 s old. The second would have 0.1 s
        // left to run, so it is missing because of the limit of three and not because it ended.
        var playing = world.Audio.Voices.Where(v => v.IsPlaying).ToList();
        Assert.Equal(3, playing.Count);
        // The two newest shots and the one before them are still sounding, from their starts.
        Assert.Equal([0.1f, 0.2f, 0.3f], playing.Select(v => v.Elapsed).Order().Select(e => MathF.Round(e, 3)));
        Assert.All(playing, v => Assert.Equal(HalfSecond, v.Clip));

        // Each shot plays to its own end; nothing is restarted by the next.
        world.Audio.VoicesPerClip = 6;
        // With room for six voices, neither of these two pushes the other out.
        var a = gun.PlayOneShot(HalfSecond)!;
        world.Step(0.1f);
        var b = gun.PlayOneShot(HalfSecond)!;
        Assert.NotSame(a, b);
        world.Step(0.3f);
        Assert.True(a.IsPlaying && b.IsPlaying);
        // The first shot has now had 0.55 s and is over; the second, started 0.1 s later, is at
        // 0.45 s.
        world.Step(0.15f);
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
    }

    [Fact]
    public void The_effects_pause_holds_voices_and_drops_new_shots_unless_they_ignore_it()
    {
        var world = Worlds.New();
        var held = world.Audio.PlayFlat(HalfSecond)!;
        world.Step(0.1f);
        world.Audio.EffectsPaused = true;
        // A shot dropped by the pause gives null instead of a voice, so callers must expect that.
        Assert.Null(world.Audio.PlayFlat(HalfSecond));
        var click = world.Audio.Play(new OneShot(HalfSecond, Vector3.Zero, 1f, Spatial: false, IgnorePause: true))!;
        // One second outlasts the click's half second, so the click ends while the held voice
        // keeps its 0.1 s.
        world.Step(1f);
        Assert.True(held.IsPlaying && held.IsPaused);
        Assert.Equal(0.1f, held.Elapsed, 1e-4f);
        Assert.False(click.IsPlaying);

        // Effects are still paused here, so the source can only advance by ignoring the pause.
        var menu = world.Create("menu").AddComponent(new AudioSource { Clip = HalfSecond, IgnorePause = true, Spatial = false });
        world.Step(0f);
        menu.Play();
        world.Step(0.2f);
        Assert.False(menu.IsPaused);
        Assert.InRange(menu.PlayTime, 0.19f, 0.21f);
    }

    [Fact]
    public void A_source_is_heard_by_distance_and_pitch_speeds_it_up()
    {
        var world = Worlds.New();
        world.Create("ear").AddComponent<AudioListener>();
        var speaker = world.Create("speaker");
        speaker.LocalPosition = new Vector3(-10, 0, 0);
        var source = speaker.AddComponent(new AudioSource { Clip = HalfSecond, Volume = 0.5f, MinDistance = 5f, Pitch = 2f });
        world.Step(0f);
        source.Play();
        world.Step(0.1f);
        // Ten units off with a minimum of 5 halves the volume of 0.5.
        Assert.Equal(0.25f, source.HeardVolume, 1e-4f);
        Assert.Equal(-SpatialSound.MaxPan, source.HeardPan, 1e-4f);
        // 0.1 s at pitch 2 uses up 0.2 s of the clip.
        Assert.InRange(source.PlayTime, 0.19f, 0.21f);
        // The total of 0.3 s at double speed needs 0.6 s of clip, more than its 0.5 s.
        world.Step(0.2f);
        Assert.False(source.IsPlaying, "half a second at double speed is over in a quarter");
    }
}
