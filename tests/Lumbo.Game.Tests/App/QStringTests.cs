/*
 * Checks that QString's results hold only the text of their own call, and that its shared builder
 * is one object, emptied whenever it is handed out.
 */
using Lumbo.Game.App;

namespace Lumbo.Game.Tests.App;

public class QStringTests
{
    [Fact]
    public void EachCallStartsFromAnEmptyBuffer()
    {
        var first = QString.Concat("a", "b", "c");
        var second = QString.Concat("x", null);
        // A null adds nothing, so 1, null, 2.5 and "z" join to "12.5z".
        var third = QString.Concat(new object?[] { 1, null, 2.5, "z" });
        var fourth = QString.Format("{0}/{1:0.00}", 3, 1.5m);

        Assert.Equal(("abc", "x", "12.5z", "3/1.50"), (first, second, third, fourth));
    }

    [Fact]
    public void SharedBuilderIsHandedOutCleared()
    {
        QString.GetShareStringBuilder().Append("left over");

        var sb = QString.GetShareStringBuilder();

        Assert.Equal(0, sb.Length);
        Assert.Same(sb, QString.GetShareStringBuilder());
    }
}
