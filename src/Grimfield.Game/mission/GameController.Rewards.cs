/*
 * Pays out the reward advert, spends medic kits and returns from the resume panel to play.
 * WatchVideo only leaves the advert's answer in _reward; Rewards turns an answer into saved coins
 * or the error display.
 */
using System.Globalization;
using Grimfield.Game.Progress;
using Grimfield.Game.Services;

namespace Grimfield.Game.Mission;

// The reward advert of the completion panel, medic kits and the resume panel.
public sealed partial class GameController
{
    public const int RewardCoins = 500;
    public const float MedicKitHeal = 25f;

    // The advert network may answer on its own thread; the per-frame check takes the result.
    private readonly PendingReward _reward = new();

    public void WatchVideo()
    {
        World.Time.Scale = 1;
        // Without an advert manager a refusal is stored, so a result still arrives.
        if (AdManager.instance is { } ads) ads.showRewardAd(_reward.Set);
        else _reward.Set(false);
    }

    public void Rewards(bool rewarded)
    {
        if (!rewarded)
        {
            videoerror?.SetActive(true);
            return;
        }
        var prefs = World.Prefs;
        prefs.SetInt(ProgressKeys.Coins, prefs.GetInt(ProgressKeys.Coins, ProgressKeys.CoinsDefault) + RewardCoins);
        ShowCompletionText();
    }

    public void UseMedicKit()
    {
        fPSPlayer = FindPlayer();
        // A kit is spent only on a hurt player; at 90 of 100 it heals 10 and still costs one.
        if (fPSPlayer is null || fPSPlayer.HitPoints >= fPSPlayer.MaxHitPoints || MedicCount <= 0) return;
        fPSPlayer.Heal(MedicKitHeal);
        MedicCount -= 1;
        SetText(MedicKitCount, MedicCount.ToString(CultureInfo.InvariantCulture));
        // Saved at once, because OnSceneLoaded reads the count back from here.
        World.Prefs.SetInt(ProgressKeys.InGameMedic, MedicCount);
    }

    public void MissionResume()
    {
        Panel(8)?.SetActive(false);
        Panel(1)?.SetActive(true);
        World.Time.Scale = 1;
    }

    private IMissionPlayer? FindPlayer()
    {
        var tagged = World.FindWithTag("Player");
        // The search also runs when the tagged object lacks the component.
        return tagged?.GetComponent<IMissionPlayer>() ?? World.FindFirst<IMissionPlayer>();
    }
}
