using Grimfield.Engine;

namespace Grimfield.Game.Progress;

/// <summary>
/// How the player wants to see and turn in a mission, as the store holds it: field of view, inverted look,
/// look sensitivity and subtitles. A missing key reads as its default; a stored number outside what the settings
/// panel can set (a hand-edited or damaged file) is brought back into range, and one that is not a number at all
/// reads as the default, so a bad value never turns the view inside out.
/// </summary>
public readonly record struct ViewSettings(float FieldOfView, bool InvertY, float Sensitivity, bool Subtitles)
{
    public const float FieldOfViewMin = 55f, FieldOfViewMax = 100f;

    /// <summary>The look sensitivity's range when the menu's content cannot say (the slider's shipped range).</summary>
    public const float SensitivityMin = 0.5f, SensitivityMax = 10f;

    /// <summary>Reads the store; the sensitivity is kept within <paramref name="sensitivityMin"/> … <paramref name="sensitivityMax"/>.</summary>
    public static ViewSettings Read(IPrefs prefs, float sensitivityMin = SensitivityMin, float sensitivityMax = SensitivityMax)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var fov = Within(prefs.GetFloat(ProgressKeys.FieldOfView, ProgressKeys.FieldOfViewDefault), ProgressKeys.FieldOfViewDefault,
            FieldOfViewMin, FieldOfViewMax);
        var sensitivity = Within(prefs.GetFloat(ProgressKeys.Snesi, ProgressKeys.SnesiMissionDefault), ProgressKeys.SnesiMissionDefault,
            MathF.Min(sensitivityMin, sensitivityMax), MathF.Max(sensitivityMin, sensitivityMax));
        return new ViewSettings(
            fov,
            prefs.GetInt(ProgressKeys.InvertY, ProgressKeys.InvertYDefault) != 0,
            sensitivity,
            prefs.GetInt(ProgressKeys.Subtitles, ProgressKeys.SubtitlesDefault) != 0);
    }

    private static float Within(float value, float fallback, float min, float max) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : Math.Clamp(fallback, min, max);
}
