/*
 * Checks that ListView shows the right rows in recycled cells while its ScrollView is moved by
 * code, by a drag and by a reload. The constructor builds the view, its content and the list on a
 * fresh world, and the nested History acts as both data source and cell factory. Each test sets
 * Rows, calls ReloadData and then moves the list. CheckCells compares the visible cells with the
 * rows they are reported to show.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using static Lumbo.Engine.Tests.UI.UiFixture;

namespace Lumbo.Engine.Tests.UI;

public sealed class ListViewTests : WorldTest
{
    private const float RowHeight = 163f;

    private readonly ScrollView scroll;
    private readonly ListView list;
    private readonly History history = new();

    public ListViewTests()
    {
        // A 400 × 500 window at the canvas centre over a list of 163-unit rows.
        var ui = Canvas();
        var view = new GameObject("mTableView", ui);
        RectTransform.Of(view).SetSize(400, 500);
        view.AddComponent<Image>().Color = Lumbo.Engine.Rendering.Color.Clear; // catches drags between cells
        view.AddComponent<RectMask>();
        scroll = view.AddComponent<ScrollView>();
        var content = new GameObject("content", view);
        scroll.Content = RectTransform.Of(content);
        // With the pivot on the top edge the content grows downwards when a reload gives it a
        // height. Its y of 250 is the top edge of the 500-unit view.
        scroll.Content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content.SetSize(400, 0);
        content.LocalPosition = new Vector3(0, 250, 0);
        list = view.AddComponent<ListView>();
        list.RegisterCell("RedeemHistoryCell", history.MakeCell);
        list.DataSource = history;
    }

    private int[] VisibleRows() => list.VisibleCells.Select(v => v.Row).ToArray();

    private void CheckCells()
    {
        // A cell serving two rows at once would make the distinct count smaller than the row
        // count.
        Assert.Equal(list.VisibleCells.Count, list.VisibleCells.Select(v => v.Cell).Distinct().Count());
        foreach (var (row, cell) in list.VisibleCells)
        {
            Assert.Equal("row " + row, cell.GetComponentInChildren<Text>()!.Content);
            Assert.True(cell.ActiveInHierarchy);
            // The cell's top sits at the row's top, counted down from the content's top.
            var top = cell.Position.Y + (RowHeight / 2);
            // Row 2, for example, must have its top 2 × 163 = 326 units below this value. Adding
            // half a row above takes the cell's position to be its middle.
            var contentTop = scroll.Content!.GameObject.Position.Y;
            Assert.Equal(contentTop - (row * RowHeight), top, 2);
        }
    }

    [Fact]
    public void Cells_are_reused_while_the_list_scrolls_from_end_to_end()
    {
        history.Rows = 100;
        list.ReloadData();
        // Three rows fill 489 of the 500 units, so a fourth shows its first 11.
        Assert.Equal([0, 1, 2, 3], VisibleRows());
        Assert.Equal(100 * RowHeight, scroll.Content!.Height);
        CheckCells();

        // Steps of 37 stop at changing places within a row. At some offsets five rows are in view:
        // from 160 the window reaches 660, past the start of row 4 at 652. The last step, 16280,
        // lies beyond the end, so the offset must be held at 15800.
        for (var y = 0f; y <= 100 * RowHeight; y += 37)
        {
            scroll.ScrollOffset = new Vector2(0, y);
            CheckCells();
        }

        // At most one row more than fits: cells come back from rows that left.
        Assert.True(history.Made <= 5, $"{history.Made} cells made");
        Assert.Equal((100 * RowHeight) - 500, scroll.ScrollOffset.Y, 2);
        // 15800 / 163 is about 96.9, so row 96 is cut by the top edge.
        Assert.Equal(96, VisibleRows()[0]);
        Assert.Equal(99, VisibleRows()[^1]);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);

        // Going back to the top shows the first rows again, filled afresh.
        list.ScrollToRow(0);
        Assert.Equal([0, 1, 2, 3], VisibleRows());
        CheckCells();
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void Dragging_scrolls_with_the_pointer_glides_on_and_never_clicks_the_cell_under_it()
    {
        history.Rows = 30;
        list.ReloadData();
        var clicks = 0;
        list.VisibleCells[0].Cell.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        var mouse = Mouse(out _);

        // The finger moves up, and the content with it: later rows come into view.
        mouse.Press(ScreenOf(0, -200));
        for (var y = -200; y <= 100; y += 30)
        {
            mouse.MoveTo(ScreenOf(0, y));
        }

        RunPending(mouse);
        // The content has followed the whole 300 units from the press point, not just the part
        // after the drag was recognised.
        Assert.Equal(300f, scroll.ScrollOffset.Y, 1);
        // No release is queued yet, so the drag goes on although the pointer script has run out.
        Assert.True(scroll.IsDragging);
        mouse.Release();
        RunPending(mouse);
        Assert.Equal(0, clicks);
        Assert.True(scroll.Velocity.Y > 0);
        var released = scroll.ScrollOffset.Y;
        GameLoop.RunFrames(10);
        Assert.True(scroll.ScrollOffset.Y > released, "the list glides on after the release");
        // Ten seconds of frames are enough for the glide to end at exactly zero velocity, still
        // within the list's length.
        GameLoop.RunFrames(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(scroll.ScrollOffset.Y, released, (30 * RowHeight) - 500);
        CheckCells();
    }

    [Fact]
    public void A_short_list_stays_at_the_top_and_a_reload_keeps_the_view_inside_the_new_length()
    {
        history.Rows = 2;
        list.ReloadData();
        var mouse = Mouse(out _);
        // Two rows are 326 units high in a 500-unit view, which leaves nothing to scroll, so the
        // drag must end at offset zero.
        mouse.Press(ScreenOf(0, 0)).MoveTo(ScreenOf(0, 100)).MoveTo(ScreenOf(0, 200)).Release();
        RunPending(mouse);
        GameLoop.RunFrames(30);
        Assert.Equal(Vector2.Zero, scroll.ScrollOffset);
        Assert.Equal([0, 1], VisibleRows());

        history.Rows = 40;
        list.ReloadData();
        // A normalized y of 0 is the bottom of the list and 1 the top.
        scroll.NormalizedPosition = new Vector2(0, 0);
        Assert.Equal((40 * RowHeight) - 500, scroll.ScrollOffset.Y, 2);

        history.Rows = 5;
        list.ReloadData();
        // The old offset of 6020 lies past the end of five rows (815 units), so the reload pulls
        // it back to 315, which is inside row 1.
        Assert.Equal((5 * RowHeight) - 500, scroll.ScrollOffset.Y, 2);
        Assert.Equal([1, 2, 3, 4], VisibleRows());
        CheckCells();

        history.Rows = 0;
        list.ReloadData();
        Assert.Empty(list.VisibleCells);
        // With no rows left, the pool must hold as many cells as were ever made; a cell lost on
        // the way would show as a difference.
        Assert.Equal(history.Made, list.PooledCount("RedeemHistoryCell"));
    }

    private sealed class History : IListViewDataSource
    {
        public int Rows { get; set; }

        public int Made { get; private set; }

        public GameObject MakeCell()
        {
            Made++;
            var cell = new GameObject("cell");
            cell.AddComponent<Image>();
            cell.AddComponent<Button>();
            new GameObject("output", cell).AddComponent<Text>();
            return cell;
        }

        public int NumberOfRows(ListView list) => Rows;

        /// <summary>
        /// The class name is needed because this method hides the outer constant of the same name.
        /// </summary>
        public float RowHeight(ListView list, int row) => ListViewTests.RowHeight;

        public GameObject CellForRow(ListView list, int row)
        {
            var cell = list.DequeueReusableCell("RedeemHistoryCell");
            // A reused cell still carries the text of its former row, so the text is set on every
            // request. The lookup includes inactive objects so that it also works on a cell that
            // is switched off.
            cell.GetComponentInChildren<Text>(includeInactive: true)!.Content = "row " + row;
            return cell;
        }
    }
}
