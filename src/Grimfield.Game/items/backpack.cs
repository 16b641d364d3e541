using System.Globalization;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Items;

/// <summary>
/// The mission's tally of collectable items taken in this run and the limit on how many may be taken.
/// Nothing here is saved: the pickups write the saved counts.
/// </summary>
#pragma warning disable CS8981 // the class keeps the lower-case name the rest of the game knows it by
public sealed class backpack : Component
{
    public static backpack? Instance;

    public int Level = 1;

    /// <summary>Capacity: how many items may be taken in one run.</summary>
    public int backpackCount = 12;

    /// <summary>Items taken in this run (raised by the pickups).</summary>
    public int currentbackpackCount;

    public int Rawplastic, Nut_boult, Wood, Steelpipe, Splinter, gunpowder, Wool, Cotton, plunger, syringe, painkiller;

    /// <summary>One count label per kind, in the order of the counters above.</summary>
    public UiText?[] showBackPack = new UiText?[11];

    /// <summary>Shows count/capacity.</summary>
    public UiText? TotalValueShow;

    /// <summary>The panel that opens and closes.</summary>
    public GameObject? backpackOBj;

    protected override void Start()
    {
        Instance = this;
        _ = TotalText();
    }

    // A mission that has ended must not keep its backpack as the running one: survival hides the backpack, so
    // its Start never runs, and items touched there would be counted into the last story run's tally.
    protected override void OnRemoved()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Counts one item of kind <paramref name="t"/> and refreshes the labels.</summary>
    public void UpdateText(string t)
    {
        if (TotalValueShow is not null)
            TotalValueShow.Text = TotalText();
        int count;
        int label;
        switch (t)
        {
            case "Rawplastic": count = ++Rawplastic; label = 0; break;
            case "Nut_boult": count = ++Nut_boult; label = 1; break;
            case "Wood": count = ++Wood; label = 2; break;
            case "Steelpipe": count = ++Steelpipe; label = 3; break;
            case "Splinter": count = ++Splinter; label = 4; break;
            case "gunpowder": count = ++gunpowder; label = 5; break;
            case "Wool": count = ++Wool; label = 6; break;
            case "Cotton": count = ++Cotton; label = 7; break;
            case "plunger": count = ++plunger; label = 8; break;
            case "syringe": count = ++syringe; label = 9; break;
            case "painkiller": count = ++painkiller; label = 10; break;
            default: return;
        }
        if (label < showBackPack.Length && showBackPack[label] is { } text) text.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"taken/capacity"; every text up to the capacity is made once, so a pickup in play changes it without garbage.</summary>
    private string TotalText()
    {
        if (_totalsFor != backpackCount)
        {
            _totalsFor = backpackCount;
            _totals = new string[Math.Max(backpackCount, 0) + 1];
            for (var i = 0; i < _totals.Length; i++) _totals[i] = MakeTotal(i, backpackCount);
        }
        return currentbackpackCount >= 0 && currentbackpackCount < _totals!.Length
            ? _totals[currentbackpackCount]
            : MakeTotal(currentbackpackCount, backpackCount);
    }

    private static string MakeTotal(int taken, int capacity) =>
        taken.ToString(CultureInfo.InvariantCulture) + "/" + capacity.ToString(CultureInfo.InvariantCulture);

    private string[]? _totals;
    private int _totalsFor = -1;

    /// <summary>The backpack button: opens the panel, or closes it when it is showing.</summary>
    public void OpenClose()
    {
        if (backpackOBj is null) return;
        backpackOBj.SetActive(!backpackOBj.ActiveInHierarchy);
    }
}
