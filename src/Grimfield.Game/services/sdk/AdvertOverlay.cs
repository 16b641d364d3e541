using System.Globalization;
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Ui;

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
    private float _total;
    private UiImage _progress = null!;
    private int _shownSeconds = -1;
    private bool _done;

    public bool Rewarded => _rewarded;
    public bool CountdownDone => _done;
    public UiButton Close => _close;

    /// <summary>Darkens the poster towards the bottom so the countdown reads on any poster colour.</summary>
    private static readonly Lazy<PixelImage> Shade = new(() =>
        UiSkin.VerticalGradient("advert.shade", new Rgba(0, 0, 0, 0), new Rgba(0, 0, 0, 190)));

    public static AdvertOverlay Build(World world, AdPoster poster, bool rewarded, float seconds, Action earned, Action closed)
    {
        UiSystem.Ensure(world);
        var root = ServicesUi.Canvas(world, rewarded ? "RewardedAdvert" : "InterstitialAdvert", SortOrder);
        world.KeepAcrossScenes(root);
        root.AddComponent(new UiImage { Color = poster.Color });
        // Keyboard and pad stay on the advert's own close button while it shows.
        root.AddComponent<UiModal>();
        var shade = UiBuilder.Image(root, "Shade", Vector2.Zero, Vector2.Zero, Rgba.White, Shade.Value);
        shade.GameObject.GetComponent<RectTransform>()!.Stretch();

        var topLeft = Vector2.Zero;
        var topRight = new Vector2(1, 0);
        var bottom = new Vector2(0.5f, 1);
        ServicesUi.Text(root, "Tag", rewarded ? "REWARDED ADVERT" : "ADVERT", new Vector2(56, 48), new Vector2(600, 50), 28,
            TextAlign.Left, ServicesUi.TextColor.WithAlpha(190)).GameObject.GetComponent<RectTransform>()!.SetCorner(topLeft);

        var band = ServicesUi.Strip(root, "Band", new Vector2(0, -20), new Vector2(0, 400), new Rgba(0, 0, 0, 120));
        var bandRect = band.GetComponent<RectTransform>()!;
        bandRect.AnchorMin = new Vector2(0, 0.5f);
        bandRect.AnchorMax = new Vector2(1, 0.5f);
        var title = ServicesUi.Heading(root, "Title", poster.Title, new Vector2(0, -90), new Vector2(1700, 150), 104);
        title.Shadow = true;
        var tagline = ServicesUi.Text(root, "Tagline", poster.Tagline, new Vector2(0, 60), new Vector2(1400, 110), 42);
        tagline.Shadow = true;

        var pill = UiBuilder.Panel(root, "CountdownPanel", new Vector2(0, -72), new Vector2(520, 80), bottom).GameObject;
        var countdown = ServicesUi.Text(pill, "Countdown", "", new Vector2(0, -6), new Vector2(500, 60), 34);
        var progress = UiBuilder.ProgressBar(pill, "Progress", new Vector2(0, -12), new Vector2(440, 10), bottom);
        var overlay = root.AddComponent(new AdvertOverlay
        {
            _countdown = countdown,
            _earned = earned,
            _closed = closed,
            _rewarded = rewarded,
            _left = seconds,
            _total = seconds,
            _progress = progress,
        });
        overlay._close = ServicesUi.Button(root, "Close", "Close", new Vector2(-48, 40), new Vector2(220, 80), overlay.OnClose);
        overlay._close.GameObject.GetComponent<RectTransform>()!.SetCorner(topRight);
        overlay._close.GameObject.SetActive(rewarded);
        overlay.ShowCountdown();
        return overlay;
    }

    protected override void Update()
    {
        // Escape or the pad's back button does what Close does, whenever Close is there to press.
        if (_close.GameObject.ActiveSelf && ServicesUi.BackPressed(GameObject))
        {
            OnClose();
            return;
        }
        if (_done) return;
        _left -= Time.RealDelta;
        _progress.FillAmount = _total > 0 ? Math.Clamp(1f - _left / _total, 0f, 1f) : 1f;
        if (_left > 0)
        {
            ShowCountdown();
            return;
        }
        _done = true;
        _progress.FillAmount = 1f;
        _countdown.Text = "Reward earned";
        // An interstitial has nothing more to say once it can be closed.
        if (!_rewarded) _countdown.GameObject.Parent!.SetActive(false);
        _close.GameObject.SetActive(true);
        World.Log.Info(_rewarded ? "Rewarded advert can be closed" : "Interstitial advert can be closed");
        // The close button appears under the keyboard, so Enter or the pad's A closes the advert.
        World.FindFirst<UiEventSystem>()?.Focus(_close);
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
