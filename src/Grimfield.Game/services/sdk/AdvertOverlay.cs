using System.Globalization;
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Services.Sdk;

/// <summary>
/// A shown stand-in advert: a poster over the whole window with a countdown and a close button.
/// A rewarded one pays when its countdown ends and may be closed early (no reward); an interstitial
/// can be closed once its countdown ends. It stays across scene changes until closed.
/// </summary>
public sealed class AdvertOverlay : Component
{
    public const int SortOrder = 10_000;

    private UiText _countdown = null!;
    private UiButton _close = null!;
    private Action _earned = null!;
    private Action _closed = null!;
    private bool _rewarded;
    private float _left;
    private int _shownSeconds = -1;
    private bool _done;

    public bool Rewarded => _rewarded;
    public bool CountdownDone => _done;
    public UiButton Close => _close;

    public static AdvertOverlay Build(World world, AdPoster poster, bool rewarded, float seconds, Action earned, Action closed)
    {
        var root = ServicesUi.Canvas(world, rewarded ? "RewardedAdvert" : "InterstitialAdvert", SortOrder);
        world.KeepAcrossScenes(root);
        root.AddComponent(new UiImage { Color = poster.Color });
        ServicesUi.Panel(world, root, "Band", new Vector2(0, -40), new Vector2(1920, 360), new Rgba(0, 0, 0, 110));
        ServicesUi.Text(world, root, "Tag", rewarded ? "REWARDED ADVERT" : "ADVERT", new Vector2(-760, -500), new Vector2(360, 50), 28,
            TextAlign.Left, ServicesUi.DimText);
        ServicesUi.Text(world, root, "Title", poster.Title, new Vector2(0, -110), new Vector2(1600, 160), 110, color: ServicesUi.Amber);
        ServicesUi.Text(world, root, "Tagline", poster.Tagline, new Vector2(0, 40), new Vector2(1400, 120), 44);
        var countdown = ServicesUi.Text(world, root, "Countdown", "", new Vector2(0, 380), new Vector2(900, 60), 36, color: ServicesUi.DimText);
        var overlay = root.AddComponent(new AdvertOverlay
        {
            _countdown = countdown,
            _earned = earned,
            _closed = closed,
            _rewarded = rewarded,
            _left = seconds,
        });
        overlay._close = ServicesUi.Button(world, root, "Close", "Close", new Vector2(820, -470), new Vector2(200, 80), overlay.OnClose);
        overlay._close.GameObject.SetActive(rewarded);
        overlay.ShowCountdown();
        return overlay;
    }

    protected override void Update()
    {
        if (_done) return;
        _left -= Time.RealDelta;
        if (_left > 0)
        {
            ShowCountdown();
            return;
        }
        _done = true;
        _countdown.Text = _rewarded ? "Reward earned" : "";
        _close.GameObject.SetActive(true);
        if (_rewarded) _earned();
    }

    private void ShowCountdown()
    {
        var whole = (int)MathF.Ceiling(Math.Max(0, _left));
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        var n = whole.ToString(CultureInfo.InvariantCulture);
        _countdown.Text = _rewarded ? "Reward in " + n : "Close in " + n;
    }

    /// <summary>Closes the advert; a rewarded one closed before its countdown ends pays nothing.</summary>
    public void OnClose()
    {
        if (GameObject.IsRemovalPending) return;
        _done = true;
        World.Remove(GameObject);
        _closed();
    }
}
