using Grimfield.Engine;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Services;

/// <summary>
/// Sends the game's analytics events: mode choice, level start, level finish and weapon choice.
/// Each but the weapon choice is also written to the log first.
/// </summary>
public sealed class FirebaseController : Component
{
    /// <summary>The surviving logger; set at the first logger's first frame, not at its creation.</summary>
    public static FirebaseController? Instance;

    /// <summary>The back end this logger sends to; the run's shared one unless the scene gives another.</summary>
    public IAnalyticsSdk sdk = ServiceSdks.Analytics;

    /// <summary>The dependency check of this logger and the collection switch after it (tests wait on it).</summary>
    internal Task? CollectionSwitch { get; private set; }

    internal static void ResetShared() => Instance = null;

    protected override void Awake()
    {
        var analytics = sdk;
        // Whatever the check reports, collection goes on; the continuation runs on a worker thread.
        CollectionSwitch = analytics.CheckAndFixDependenciesAsync()
            .ContinueWith(_ => analytics.SetAnalyticsCollectionEnabled(true), TaskScheduler.Default);
    }

    protected override void Start()
    {
        if (Instance is null) Instance = this;
        else World.Remove(this);
        World.KeepAcrossScenes(GameObject);
    }

    public void LevelStart(int id)
    {
        Log.Info("levelstart" + id);
        sdk.LogEvent("LEVEL_START_" + id);
    }

    public void LevelFinished(string RESULT, string id)
    {
        Log.Info("levelfinish" + RESULT + id);
        sdk.LogEvent("LEVEL_FINISHED_" + RESULT + "_" + id);
    }

    public void ModeSelect(int n)
    {
        Log.Info("modeselect" + n);
        sdk.LogEvent("mode_select_" + (n == 0 ? "story" : "survival"));
    }

    public void WeaponSelected(string name) => sdk.LogEvent("WEAPON_SELECTION", name, 1.0);
}
