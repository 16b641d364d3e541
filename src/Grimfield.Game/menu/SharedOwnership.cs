using Grimfield.Engine;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Menu;

/// <summary>
/// The carousel and the armory sell the same weapons under two records: the carousel's numbered key and the
/// armory's named one. A purchase now marks both, but a save from before that holds only one; the menu's start
/// completes the other, so a weapon a player paid for is never offered for sale again.
/// </summary>
public static class SharedOwnership
{
    /// <summary>Returns how many records it completed.</summary>
    public static int Reconcile(IPrefs prefs, IReadOnlyList<string> carouselNames)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(carouselNames);
        var completed = 0;
        for (var i = 0; i < carouselNames.Count; i++)
        {
            var numbered = ProgressKeys.WeaponOwned(i);
            var named = ProgressKeys.Bought(carouselNames[i]);
            var ownedHere = prefs.GetInt(numbered, ProgressKeys.WeaponOwnedDefault) == 1;
            var ownedThere = prefs.GetInt(named, 0) != 0;
            if (ownedHere == ownedThere) continue;
            if (ownedHere) prefs.SetInt(named, 1);
            else prefs.SetInt(numbered, 1);
            completed++;
        }
        return completed;
    }
}
