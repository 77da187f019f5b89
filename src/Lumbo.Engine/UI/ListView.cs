using System.Numerics;

namespace Lumbo.Engine.UI;

/// <summary>What a list view asks of the list it shows.</summary>
public interface IListViewDataSource
{
    int NumberOfRows(ListView list);

    /// <summary>The height of a row in canvas units.</summary>
    float RowHeight(ListView list, int row);

    /// <summary>
    /// The filled cell of a row: a reused one from <see cref="ListView.DequeueReusableCell"/> (or a new one
    /// it makes), filled for the row.
    /// </summary>
    GameObject CellForRow(ListView list, int row);
}

/// <summary>
/// A vertical list over a <see cref="ScrollView"/> that keeps cells only for the rows in view: rows scrolled
/// out give their cells back to a pool per identifier, and rows scrolled in take them again. Cells are
/// placed top-down under the scroll view's content, as wide as the content and as tall as their row.
/// </summary>
public sealed class ListView : Component
{
    private readonly Dictionary<string, Func<GameObject>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Stack<GameObject>> pools = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, string> identifiers = new();
    private readonly List<(int Row, GameObject Cell)> visible = new();
    private float[] tops = [0f];
    private int rows;
    private Vector2 lastOffset = new(float.NaN);
    private ScrollView? scroll;

    public IListViewDataSource? DataSource { get; set; }

    /// <summary>The scroll view of this object unless set.</summary>
    public ScrollView ScrollView
    {
        get => scroll ??= GetComponent<ScrollView>() ?? throw new InvalidOperationException($"\"{Name}\" has no scroll view.");
        set => scroll = value;
    }

    public int RowCount => rows;

    /// <summary>Rows with a cell now, in row order.</summary>
    public IReadOnlyList<(int Row, GameObject Cell)> VisibleCells => visible;

    /// <summary>Cells waiting for reuse under <paramref name="identifier"/>.</summary>
    public int PooledCount(string identifier) => pools.TryGetValue(identifier, out var p) ? p.Count : 0;

    /// <summary>Makes <paramref name="identifier"/> known, with the way to make a new cell of that kind.</summary>
    public void RegisterCell(string identifier, Func<GameObject> create)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        ArgumentNullException.ThrowIfNull(create);
        factories[identifier] = create;
        if (!pools.ContainsKey(identifier))
        {
            pools[identifier] = new Stack<GameObject>();
        }
    }

    /// <summary>A cell of that kind given back by a row out of view, or a new one.</summary>
    public GameObject DequeueReusableCell(string identifier)
    {
        if (!factories.TryGetValue(identifier, out var create))
        {
            throw new InvalidOperationException($"No cell is registered as \"{identifier}\".");
        }

        var pool = pools[identifier];
        while (pool.Count > 0)
        {
            var reused = pool.Pop();
            if (!reused.IsDestroyed)
            {
                return reused;
            }

            identifiers.Remove(reused);
        }

        var cell = create() ?? throw new InvalidOperationException($"The \"{identifier}\" cell maker returned nothing.");
        identifiers[cell] = identifier;
        return cell;
    }

    /// <summary>The cell showing <paramref name="row"/>, or null when the row is out of view.</summary>
    public GameObject? CellForRow(int row)
    {
        foreach (var (r, c) in visible)
        {
            if (r == row)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Distance of a row's top from the top of the content.</summary>
    public float RowTop(int row) => tops[Math.Clamp(row, 0, rows)];

    /// <summary>Asks the data source again for everything: row count, heights and the cells in view.</summary>
    public void ReloadData()
    {
        for (var i = visible.Count - 1; i >= 0; i--)
        {
            Recycle(visible[i].Cell);
        }

        visible.Clear();
        var ds = DataSource;
        rows = ds == null ? 0 : Math.Max(0, ds.NumberOfRows(this));
        if (tops.Length < rows + 1)
        {
            tops = new float[rows + 1];
        }

        tops[0] = 0;
        for (var r = 0; r < rows; r++)
        {
            tops[r + 1] = tops[r] + MathF.Max(0, ds!.RowHeight(this, r));
        }

        var sv = ScrollView;
        if (sv.Content != null)
        {
            // Keep the view where it was (as far as the new length allows) across the resize.
            var offset = sv.ScrollOffset;
            sv.Content.Height = tops[rows];
            sv.ScrollOffset = offset;
        }

        lastOffset = new Vector2(float.NaN);
        Refresh();
    }

    /// <summary>Scrolls so that <paramref name="row"/> starts at the top of the view (or as near as the list allows).</summary>
    public void ScrollToRow(int row)
    {
        var sv = ScrollView;
        sv.StopMovement();
        sv.ScrollOffset = sv.ScrollOffset with { Y = RowTop(row) };
        Refresh();
    }

    protected override void OnEnable()
    {
        scroll ??= GetComponent<ScrollView>();
        if (scroll != null)
        {
            scroll.ValueChanged += OnScrolled;
        }
    }

    protected override void OnDisable()
    {
        if (scroll != null)
        {
            scroll.ValueChanged -= OnScrolled;
        }
    }

    protected override void LateUpdate() => Refresh();

    private void OnScrolled(Vector2 offset) => Refresh();

    private void Refresh()
    {
        var sv = scroll ??= GetComponent<ScrollView>();
        var content = sv?.Content;
        if (sv == null || content == null || DataSource == null)
        {
            return;
        }

        var offset = sv.ScrollOffset;
        if (offset == lastOffset)
        {
            return;
        }

        lastOffset = offset;
        var top = offset.Y;
        var bottom = top + sv.Viewport.Height;
        var first = FirstRowBelow(top);
        var last = first;
        while (last < rows && tops[last] < bottom)
        {
            last++;
        }

        // [first, last) is in view; give back what left it, then fill what entered.
        for (var i = visible.Count - 1; i >= 0; i--)
        {
            var (r, c) = visible[i];
            if (r < first || r >= last || r >= rows)
            {
                Recycle(c);
                visible.RemoveAt(i);
            }
        }

        var at = 0;
        for (var r = first; r < last; r++)
        {
            if (at < visible.Count && visible[at].Row == r)
            {
                at++;
                continue;
            }

            var cell = DataSource.CellForRow(this, r);
            Place(cell, content, r);
            visible.Insert(at++, (r, cell));
        }
    }

    // The first row whose bottom lies below the given distance from the top.
    private int FirstRowBelow(float y)
    {
        int lo = 0, hi = rows;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (tops[mid + 1] <= y)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void Place(GameObject cell, RectTransform content, int row)
    {
        if (cell.Parent != content.GameObject)
        {
            cell.SetParent(content.GameObject);
        }

        var height = tops[row + 1] - tops[row];
        var rect = RectTransform.Of(cell);
        var c = content.Rect;
        rect.SetSize(c.Width, height);
        var x = c.XMin + (rect.Pivot.X * c.Width);
        var y = c.YMax - tops[row] - ((1 - rect.Pivot.Y) * height);
        cell.LocalPosition = new Vector3(x, y, cell.LocalPosition.Z);
        cell.SetActive(true);
    }

    private void Recycle(GameObject cell)
    {
        if (cell.IsDestroyed)
        {
            identifiers.Remove(cell);
            return;
        }

        cell.SetActive(false);
        if (identifiers.TryGetValue(cell, out var id))
        {
            pools[id].Push(cell);
        }
    }
}
