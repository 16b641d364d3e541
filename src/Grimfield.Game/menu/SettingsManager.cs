using System.Globalization;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Menu;

/// <summary>
/// Look sensitivity (a slider and a text field that mirror each other) and the crosshair choice, each stored
/// at once; the missions read both when the player's components start.
/// </summary>
public sealed class SettingsManager : Component
{
    public float Sensitivity;
    public int Crosshair;
    public UiSlider? SensiHandle;
    public UiInputField? SensiValue;

    /// <summary>Raised after the crosshair changed, so the panel can mark the chosen picture.</summary>
    public event Action<int>? CrosshairChanged;

    protected override void Start()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(ProgressKeys.Snesi))
        {
            Sensitivity = prefs.GetFloat(ProgressKeys.Snesi, ProgressKeys.SnesiWrittenBySettings);
            Crosshair = prefs.GetInt(ProgressKeys.Crosshair, ProgressKeys.CrosshairSettingsDefault);
            SetSlider(Sensitivity);
        }
        else
        {
            Sensitivity = ProgressKeys.SnesiWrittenBySettings;
            Crosshair = ProgressKeys.CrosshairWrittenBySettings;
            prefs.SetFloat(ProgressKeys.Snesi, ProgressKeys.SnesiWrittenBySettings);
            prefs.SetInt(ProgressKeys.Crosshair, ProgressKeys.CrosshairWrittenBySettings);
            SetSlider(ProgressKeys.SnesiWrittenBySettings);
        }
        if (SensiValue is not null && SensiHandle is not null) SensiValue.Text = Format(SensiHandle.Value);
        CrosshairChanged?.Invoke(Crosshair);
    }

    public void OnChangeSensi(string t)
    {
        if (SensiHandle is null) return;
        if (t == "slider")
        {
            if (SensiValue is not null) SensiValue.Text = Format(SensiHandle.Value);
            Store(SensiHandle.Value);
        }
        else if (t == "input field")
        {
            if (SensiValue is null) return;
            if (!float.TryParse(SensiValue.Text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var typed) || !float.IsFinite(typed))
                return;
            SetSlider(typed);
            Store(SensiHandle.Value);
        }
    }

    public void SelectCrossHair(int value)
    {
        Crosshair = value;
        World.Prefs.SetInt(ProgressKeys.Crosshair, value);
        CrosshairChanged?.Invoke(value);
    }

    /// <summary>The shortest text that reads back as the same 32-bit float: 4 is "4", 4.25 is "4.25".</summary>
    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    private void Store(float value)
    {
        Sensitivity = value;
        World.Prefs.SetFloat(ProgressKeys.Snesi, value);
    }

    /// <summary>Sets the slider within its bounds without calling back into <see cref="OnChangeSensi"/>.</summary>
    private void SetSlider(float value)
    {
        if (SensiHandle is null) return;
        var lo = MathF.Min(SensiHandle.Min, SensiHandle.Max);
        var hi = MathF.Max(SensiHandle.Min, SensiHandle.Max);
        SensiHandle.Value = Math.Clamp(value, lo, hi);
    }
}
