/*
 * Checks how a stage's sky becomes the look the scene is lit with: sun or moon, ambient light,
 * weather and mist. Skies.ForLevel gives the sky, and the look comes from ToLook, from
 * StageLook.For, or from StageLook.Apply, which writes into an existing look. The stage numbers
 * written into the tests are tied to the sky list, so reordering the stages means revisiting them.
 */
using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;

namespace Grimfield.Art.Tests;

public sealed class StageLookTests
{
    private static IEnumerable<int> Levels => Enumerable.Range(1, Skies.StageCount);

    [Fact]
    public void Light_travels_away_from_where_the_sky_puts_the_sun_on_every_stage()
    {
        foreach (var level in Levels)
        {
            var sky = Skies.ForLevel(level);
            var look = sky.ToLook();
            // The sky's direction points toward the sun and the look's points the way the light
            // travels, so one must be the negative of the other.
            Assert.True(Vector3.Distance(-sky.SunDirection, look.SunDirection) < 1e-4f, $"level {level}");
            Assert.True(look.SunDirection.Y < 0, $"level {level}: the light must come down from above");
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(14)]
    public void Nights_are_moonlit_and_never_darker_than_the_floor(int level)
    {
        var sky = Skies.ForLevel(level);
        var look = sky.ToLook();

        Assert.True(StageLook.IsNight(sky));
        var floor = StageLook.NightAmbientFloor;
        // The floor holds for each channel by itself; a bright blue cannot make up for too little
        // red.
        Assert.True(look.Ambient.R >= floor.R && look.Ambient.G >= floor.G && look.Ambient.B >= floor.B, $"ambient {look.Ambient}");
        // a cool, dim key light: bluer than it is red, weaker than daylight
        Assert.True(look.SunColor.B > look.SunColor.R);
        Assert.True(look.SunIntensity < StageLook.For(1).SunIntensity);
        Assert.Equal(0f, look.SunSize);
        Assert.True(look.MoonSize > 0f && look.Stars > 0f);
    }

    [Fact]
    public void Only_the_three_nights_count_as_night()
    {
        var nights = Levels.Where(l => StageLook.IsNight(Skies.ForLevel(l))).ToArray();
        Assert.Equal([4, 9, 14], nights);
        foreach (var level in Levels.Except(nights))
        {
            var look = StageLook.For(level);
            // Exact zeros are expected, so a faint moon or a few stars by day also fail.
            Assert.Equal((0f, 0f), (look.MoonSize, look.Stars));
        }
    }

    /// <summary>
    /// Stage 12 is the overcast case: the disc is hidden though nothing falls, so its intensity
    /// must be 0, while rain and snow run at 1.
    /// </summary>
    [Theory]
    [InlineData(5, Precipitation.Rain)]
    [InlineData(10, Precipitation.Snow)]
    [InlineData(12, Precipitation.None)]
    public void A_closed_sky_hides_the_sun_disc_and_brings_its_weather(int level, Precipitation expected)
    {
        var look = StageLook.For(level);
        Assert.Equal(0f, look.SunSize);
        Assert.Equal(expected, look.Precipitation);
        Assert.Equal(expected == Precipitation.None ? 0f : 1f, look.PrecipitationIntensity);
    }

    [Fact]
    public void Clear_days_keep_their_sun_disc_and_nothing_falls()
    {
        foreach (var level in new[] { 1, 2, 7, 11 })
        {
            var look = StageLook.For(level);
            Assert.Equal(Skies.ForLevel(level).SunSize, look.SunSize);
            Assert.Equal(Precipitation.None, look.Precipitation);
        }
    }

    [Fact]
    public void Dusk_fill_light_is_warmer_than_midday()
    {
        // Warmth is red over blue, so 120 red to 100 blue gives 1.2. Taking at least 1 for blue
        // avoids dividing by zero.
        static float Warmth(Rgba c) => c.R / (float)Math.Max(1, (int)c.B);
        foreach (var dusk in new[] { 3, 8, 13 })
            Assert.True(Warmth(StageLook.For(dusk).Ambient) > Warmth(StageLook.For(1).Ambient) + 0.2f, $"level {dusk}");
    }

    [Fact]
    public void Fog_stages_lie_in_ground_mist_clear_ones_do_not()
    {
        Assert.True(StageLook.For(6).MistDensity > 0f);
        Assert.True(StageLook.For(10).MistDensity > 0f);
        Assert.Equal(0f, StageLook.For(7).MistDensity);
    }

    [Fact]
    public void Reapplying_to_one_look_switches_weather_off_again()
    {
        // the gallery reuses one look for every stage: nothing of the blizzard may stay behind
        var look = new SceneLookSettings();
        // The order matters: stage 10 turns on snow and mist, which stage 4 must clear, and stage
        // 4 turns on the moon and stars, which stage 1 must clear.
        StageLook.Apply(Skies.ForLevel(10), look);
        StageLook.Apply(Skies.ForLevel(4), look);
        Assert.Equal((Precipitation.None, 0f), (look.Precipitation, look.MistDensity));
        StageLook.Apply(Skies.ForLevel(1), look);
        Assert.Equal((0f, 0f), (look.MoonSize, look.Stars));
        // Comparing with a freshly made look shows that the ambient light does not build up or
        // linger over repeated calls.
        Assert.Equal(StageLook.For(1).Ambient, look.Ambient);
    }
}
