using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Armory;

/// <summary>
/// The armory's three tabs: shows the chosen slot's list and the controls that fit it (buy or upgrade and equip
/// for weapons, the unit counter for gadgets), and tells the screen which slot to show.
/// </summary>
public sealed class ArmoryTabs : Component
{
    public WeaponInfoShow? armory;
    public GameObject? primaryList;
    public GameObject? secondaryList;
    public GameObject? gadgetList;
    public GameObject? weaponControls;
    public GameObject? gadgetControls;
    public UiButton? primaryTab;
    public UiButton? secondaryTab;
    public UiButton? gadgetTab;

    protected override void Start() => Show(primaryList);

    public void Primary()
    {
        armory?.primary();
        Show(primaryList);
    }

    public void Secondary()
    {
        armory?.secondary();
        Show(secondaryList);
    }

    public void Gadgets()
    {
        armory?.gadget();
        Show(gadgetList);
    }

    private void Show(GameObject? list)
    {
        primaryList?.SetActive(list == primaryList);
        secondaryList?.SetActive(list == secondaryList);
        gadgetList?.SetActive(list == gadgetList);
        var gadgets = list == gadgetList;
        weaponControls?.SetActive(!gadgets);
        gadgetControls?.SetActive(gadgets);
        Mark(primaryTab, list == primaryList);
        Mark(secondaryTab, list == secondaryList);
        Mark(gadgetTab, gadgets);
    }

    private static void Mark(UiButton? tab, bool chosen)
    {
        if (tab?.GameObject.GetComponent<UiImage>() is { } image) image.Color = chosen ? UiSkin.Accent : UiSkin.ButtonColor;
        if (tab?.GameObject.FindChild("Label")?.GetComponent<UiText>() is { } label) label.Color = chosen ? UiSkin.DarkText : UiSkin.TextColor;
    }
}
