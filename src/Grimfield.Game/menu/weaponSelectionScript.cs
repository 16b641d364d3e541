using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Menu;

/// <summary>A row of three weapon-type tabs: the chosen tab is marked and its panel shown, the others hidden.</summary>
public sealed class weaponSelectionScript : Component
{
    public List<UiButton> weaponTypeButtons = new();

    /// <summary>[0] the chosen tab's picture, [1] the other tabs'.</summary>
    public List<PixelImage?> buttonImage = new();
    public List<GameObject> weaponTypePanels = new();

    public void weaponRowBehavior(int val)
    {
        for (var t = 0; t < 3 && t < weaponTypeButtons.Count; t++)
        {
            var chosen = t == val;
            var button = weaponTypeButtons[t];
            button.Interactable = !chosen;
            if (button.GameObject.GetComponent<UiImage>() is { } image && buttonImage.Count > (chosen ? 0 : 1))
                image.Picture = buttonImage[chosen ? 0 : 1];
            if (t < weaponTypePanels.Count) weaponTypePanels[t].SetActive(chosen);
        }
    }
}
