/*
 * Shows the local leaderboards as an overlay, one page of one board at a time. Build makes the
 * widgets once; the tab and arrow buttons then change only Board and Page and call Fill, which
 * rewrites the same cells from the store. Nothing refreshes by itself, so a score submitted while
 * the screen is open appears at the next tab or page press. The overlay outlives scene changes
 * until Close removes its root object.
 */
using System.Globalization;
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Services.Sdk;

/// <summary>The stand-in leaderboard screen: a tab per board, ten places a page with rank, name, score and date.</summary>
public sealed class LeaderboardScreen : Component
{
    public const int SortOrder = 8_000;
    public const int RowsPerPage = 10;

    /// <summary>
    /// Set, like the other null! fields, only by Build, so a screen made any other way fails on
    /// first use.
    /// </summary>
    private LeaderboardStore _store = null!;
    private readonly UiButton[] _tabs = new UiButton[LeaderboardStore.BoardNames.Length];
    private readonly UiText[,] _cells = new UiText[RowsPerPage, 4];
    private UiText _pageText = null!;
    private UiText _empty = null!;
    private GameObject _card = null!;

    public int Board { get; private set; }
    /// <summary>
    /// Counts from 0; the page text shows it plus one.
    /// </summary>
    public int Page { get; private set; }

    /// <summary>The text of one cell of the shown page: column 0 rank, 1 name, 2 score, 3 date.</summary>
    public string Cell(int row, int column) => _cells[row, column].Text;

    public static LeaderboardScreen Build(World world, LeaderboardStore store)
    {
        UiSystem.Ensure(world);
        var root = ServicesUi.Canvas(world, "LeaderboardScreen", SortOrder);
        world.KeepAcrossScenes(root);
        ServicesUi.Dim(root, ServicesUi.Backdrop);
        var panel = ServicesUi.Card(root, "Panel", Vector2.Zero, new Vector2(1400, 960));
        ServicesUi.Heading(panel, "Title", "LEADERBOARDS", new Vector2(0, -410), new Vector2(1000, 70), 50);
        var screen = root.AddComponent(new LeaderboardScreen { _store = store, _card = panel });

        for (var i = 0; i < screen._tabs.Length; i++)
        {
            // The buttons' lambdas would all share the loop variable, which ends at 3, so each tab
            // would ask for a board past the last; the copy gives each its own index.
            var board = i;
            screen._tabs[i] = ServicesUi.Button(panel, "Tab" + LeaderboardStore.BoardNames[i], LeaderboardStore.BoardNames[i],
                new Vector2(-420 + 420 * i, -322), new Vector2(400, 72), () => screen.ShowBoard(board));
        }

        // Rank, name, date read from the left; scores line up on their last digit.
        float[] columnX = [-570, -220, 180, 510];
        float[] columnWidth = [100, 560, 300, 220];
        TextAlign[] align = [TextAlign.Left, TextAlign.Left, TextAlign.Right, TextAlign.Left];
        string[] headings = ["#", "Name", "Score", "Date"];
        for (var c = 0; c < 4; c++)
            ServicesUi.Text(panel, "Heading" + headings[c], headings[c], new Vector2(columnX[c], -248), new Vector2(columnWidth[c], 44), 28,
                align[c], ServicesUi.DimText);
        ServicesUi.Strip(panel, "HeadingLine", new Vector2(0, -222), new Vector2(1280, 2), ServicesUi.Amber.WithAlpha(120));
        for (var r = 0; r < RowsPerPage; r++)
        {
            // Row positions run from -188 to 298 in steps of 54, which leaves 4 between the
            // 50-high stripes.
            var y = -188 + r * 54;
            if (r % 2 == 0) ServicesUi.Strip(panel, $"Row{r}Stripe", new Vector2(0, y), new Vector2(1280, 50), new Rgba(255, 255, 255, 10));
            for (var c = 0; c < 4; c++)
            {
                var cell = ServicesUi.Text(panel, $"Row{r}Col{c}", "", new Vector2(columnX[c], y), new Vector2(columnWidth[c], 50), 32, align[c]);
                cell.Wrap = false;
                screen._cells[r, c] = cell;
            }
        }
        screen._empty = ServicesUi.Text(panel, "Empty", "No scores yet", new Vector2(0, 50), new Vector2(800, 60), 36,
            color: ServicesUi.DimText);

        ServicesUi.Button(panel, "PrevButton", "<", new Vector2(-570, 400), new Vector2(110, 72), () => screen.TurnPage(-1));
        screen._pageText = ServicesUi.Text(panel, "PageText", "", new Vector2(-420, 400), new Vector2(180, 60), 30);
        ServicesUi.Button(panel, "NextButton", ">", new Vector2(-270, 400), new Vector2(110, 72), () => screen.TurnPage(1));
        ServicesUi.Button(panel, "CloseButton", "Close", new Vector2(520, 400), new Vector2(260, 80), screen.Close, primary: true);
        // Has to come after all widgets exist, because Fill writes to the tabs, cells, page text
        // and empty notice.
        screen.ShowBoard(0);
        return screen;
    }

    protected override void Update()
    {
        if (ServicesUi.BackPressed(_card)) Close();
    }

    /// <summary>
    /// The index must be 0 to 2, as in BoardNames. The page goes back to the first since another
    /// board may have fewer pages.
    /// </summary>
    public void ShowBoard(int board)
    {
        Board = board;
        Page = 0;
        Fill();
    }

    public void TurnPage(int delta)
    {
        // Rounds up, with at least one page: 0 or 10 entries give 1, 11 give 2. The clamp then
        // makes an arrow press at either end stay on the same page.
        var pages = Math.Max(1, (_store.Entries(Board).Count + RowsPerPage - 1) / RowsPerPage);
        Page = Math.Clamp(Page + delta, 0, pages - 1);
        Fill();
    }

    public void Close()
    {
        // The close button and the back action can both arrive before the removal is carried out;
        // the second call then does nothing.
        if (!GameObject.IsRemovalPending) World.Remove(GameObject);
    }

    private void Fill()
    {
        // A copy taken under the store's lock, so rows and page count agree even if a score is
        // submitted meanwhile.
        var entries = _store.Entries(Board);
        for (var i = 0; i < _tabs.Length; i++)
            ServicesUi.MarkChosen(_tabs[i], i == Board);
        for (var r = 0; r < RowsPerPage; r++)
        {
            // Row 4 of Page 2 is index 24, shown as rank 25. Rows past the last entry are blanked,
            // or they would keep the previous page's text.
            var index = Page * RowsPerPage + r;
            var entry = index < entries.Count ? entries[index] : null;
            _cells[r, 0].Text = entry is null ? "" : (index + 1).ToString(CultureInfo.InvariantCulture);
            _cells[r, 1].Text = entry?.Name ?? "";
            _cells[r, 2].Text = entry?.Score.ToString("N0", CultureInfo.InvariantCulture) ?? "";
            _cells[r, 3].Text = entry?.Utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) ?? "";
        }
        var pages = Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);
        _pageText.Text = $"{Page + 1} / {pages}";
        _empty.GameObject.SetActive(entries.Count == 0);
    }
}
