using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Items;

/// <summary>
/// The consumables selector before a mission: shows item counts and raises how many grenades and medic kits
/// are carried, up to the limits "grenade" and "medic".
/// </summary>
public sealed class ItemShow : Component
{
    public UiText[] ItemText = [];
    public string[] itemsprefs = [];
    public int CarringGrenade;
    public int CarringMedic;
    public int TotalGrenadeCount;
    public int TotalMedicCount;
    public UiText? MedicText;
    public UiText? GrenadeText;

    private bool _started;

    protected override void Start()
    {
        _started = true;
        Load();
    }

    /// <summary>
    /// Shown again later in the same visit to the menu (after the armory sold more grenades, say): the counts are
    /// read again, or the next add would write back a count from before the purchase.
    /// </summary>
    protected override void OnShown()
    {
        if (_started) Load();
    }

    private void Load()
    {
        var prefs = World.Prefs;
        for (var i = 0; i < ItemText.Length && i < itemsprefs.Length; i++) ItemText[i].Text = prefs.GetInt(itemsprefs[i], 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        TotalGrenadeCount = prefs.GetInt("grenade", 5);
        TotalMedicCount = prefs.GetInt("medic", 5);
        // Grenades and kits bought in the armory are already in the carried counts: start from them rather
        // than overwrite them, and fall back to the scene's values only where nothing was ever stored.
        CarringGrenade = prefs.GetInt("InGameGrenade", CarringGrenade);
        CarringMedic = prefs.GetInt("InGameMedic", CarringMedic);
        prefs.SetInt("InGameGrenade", CarringGrenade);
        prefs.SetInt("InGameMedic", CarringMedic);
        Show();
    }

    public void AddGrenade()
    {
        if (CarringGrenade >= TotalGrenadeCount)
        {
            Log.Info("Max Limit");
            return;
        }
        CarringGrenade += 1;
        World.Prefs.SetInt("InGameGrenade", CarringGrenade);
        Log.Info("InGameGrenade : " + World.Prefs.GetInt("InGameGrenade", 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Show();
    }

    public void AddMedic()
    {
        if (CarringMedic >= TotalMedicCount)
        {
            Log.Info("Max Limit");
            return;
        }
        CarringMedic += 1;
        World.Prefs.SetInt("InGameMedic", CarringMedic);
        Show();
    }

    private void Show()
    {
        if (GrenadeText is not null) GrenadeText.Text = CarringGrenade.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (MedicText is not null) MedicText.Text = CarringMedic.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
