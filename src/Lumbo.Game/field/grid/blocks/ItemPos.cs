namespace Lumbo.Game.Field;

/// <summary>A cell of the board: <see cref="x"/> is the row (0 at the top), <see cref="y"/> the column (0 at the left).</summary>
public struct ItemPos
{
    public int x;
    public int y;

    public ItemPos(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public override readonly string ToString() => "(" + x + "," + y + ")";
}
