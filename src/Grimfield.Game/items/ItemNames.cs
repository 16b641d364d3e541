namespace Grimfield.Game.Items;

/// <summary>How the collectable items' store keys read on screen ("Nut_boult" reads "Nuts and bolts").</summary>
public static class ItemNames
{
    public static string Shown(string key) => key switch
    {
        "Rawplastic" => "Raw plastic",
        "Nut_boult" => "Nuts and bolts",
        "Steelpipe" => "Steel pipe",
        "gunpowder" => "Gunpowder",
        "plunger" => "Plunger",
        "syringe" => "Syringe",
        "painkiller" => "Painkiller",
        _ => key,
    };
}
