using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Mission;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Items;

/// <summary>The mission's label of grenades left; at start it hands the carried grenades to the grenade weapon.</summary>
#pragma warning disable CS8981
public sealed class showCount : Component
{
    /// <summary>The grenade weapon; its reserve is the carried grenade count.</summary>
    public IMissionWeapon? Frag_Granade;

    private int _shown = int.MinValue;

    protected override void Start()
    {
        if (Frag_Granade is not null) Frag_Granade.Reserve = World.Prefs.GetInt(ProgressKeys.InGameGrenade, ProgressKeys.InGameDefault);
        ShowGrenadeCount();
    }

    /// <summary>The label: "0" and then the reserve, whatever its digits (5 reads 05, 12 reads 012).</summary>
    public void ShowGrenadeCount()
    {
        var reserve = Frag_Granade?.Reserve ?? 0;
        // Called every frame: the text is only made again when the count changed.
        if (reserve == _shown) return;
        _shown = reserve;
        if (GameObject.GetComponent<UiText>() is { } label) label.Text = Text(reserve);
    }

    public static string Text(int reserve) => "0" + reserve.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
