using System.Numerics;
using Lumbo.Engine.UI;

namespace Lumbo.Engine.Rendering;

/// <summary>
/// What to draw this frame, in drawing order. <see cref="Build(Scene, int, int)"/> walks the scene depth
/// first (an object before its children, children in sibling order) and asks every active drawable to add
/// its commands; the list is then ordered by sorting order (canvases and sprite renderers), keeping the walk
/// order among equals. A disabled canvas hides its subtree; canvas groups multiply opacity; masks clip.
/// The list keeps its arrays from frame to frame, so building a steady scene allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private long[] keys = new long[256];
    private int[] order = new int[256];
    private DrawVertex[] vertices = new DrawVertex[256];
    private int count;
    private int vertexCount;
    private readonly DrawContext context;

    public DrawList()
    {
        context = new DrawContext(this);
    }

    public int Count => count;

    /// <summary>The command drawn <paramref name="index"/>-th (0 is drawn first, at the back).</summary>
    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref commands[order[index]];
        }
    }

    /// <summary>Triangle corners that <see cref="DrawKind.Triangles"/> commands point into.</summary>
    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    internal int VertexCount => vertexCount;

    /// <summary>Builds the list for the screen size of <see cref="Screen"/>.</summary>
    public void Build(Scene scene) => Build(scene, Screen.Width, Screen.Height);

    public void Build(Scene scene, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Clear();
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        var defaultView = UICanvas.DefaultView(screenWidth, screenHeight);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            var canvas = root.GetComponent<UICanvas>();
            var view = canvas?.ViewFor(screenWidth, screenHeight) ?? defaultView;
            // A root canvas defines canvas space itself; its own transform does not move it.
            var m = canvas != null ? view.Matrix : root.LocalMatrix * view.Matrix;
            Walk(root, m, new Scope(1f, false, default, canvas?.SortingOrder ?? 0, view.Scale));
        }

        Array.Sort(keys, order, 0, count);
    }

    public void Clear()
    {
        // Drop references so that removed sprites and texts can be collected.
        Array.Clear(commands, 0, count);
        count = 0;
        vertexCount = 0;
    }

    internal ref DrawCommand Append(int sortingOrder)
    {
        if (count == commands.Length)
        {
            var n = count * 2;
            Array.Resize(ref commands, n);
            Array.Resize(ref keys, n);
            Array.Resize(ref order, n);
        }

        // Sorting order first, then the order of addition, so equal orders keep the walk's order.
        keys[count] = ((long)sortingOrder << 32) | (uint)count;
        order[count] = count;
        ref var c = ref commands[count++];
        c = default;
        c.SortingOrder = sortingOrder;
        c.Owner = context.GameObject;
        return ref c;
    }

    internal void AppendVertex(DrawVertex v)
    {
        if (vertexCount == vertices.Length)
        {
            Array.Resize(ref vertices, vertexCount * 2);
        }

        vertices[vertexCount++] = v;
    }

    internal void TrimVertices(int newCount) => vertexCount = newCount;

    private void Walk(GameObject o, Matrix3x2 m, Scope scope)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }

        // Each component's role is known from its type: the walk asks no type questions per frame.
        var components = o.ComponentList;
        var drawables = 0;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var role = c.DrawRole;
            if ((role & DrawRole.Drawable) != 0)
            {
                drawables++;
            }

            switch (role & DrawRole.Kinds)
            {
                case DrawRole.Canvas:
                    var canvas = (UICanvas)c;
                    if (!canvas.IsActiveAndEnabled)
                    {
                        return;
                    }

                    if (canvas.OverrideSorting)
                    {
                        scope.Order = canvas.SortingOrder;
                    }

                    break;
                case DrawRole.Group when c.IsActiveAndEnabled:
                    scope.Alpha *= ((CanvasGroup)c).Alpha;
                    break;
                case DrawRole.Mask when c.IsActiveAndEnabled:
                    var r = ((RectMask)c).ScreenRect(m);
                    scope.Clip = scope.HasClip ? scope.Clip.Intersect(r) : r;
                    scope.HasClip = true;
                    break;
            }
        }

        if (!(scope.Alpha > 0) || (scope.HasClip && scope.Clip.IsEmpty))
        {
            return;
        }

        if (drawables > 0)
        {
            // What an object's drawables are given is the object's, the same for each of them.
            var ctx = context;
            ctx.GameObject = o;
            ctx.Matrix = m;
            ctx.Alpha = scope.Alpha;
            ctx.HasClip = scope.HasClip;
            ctx.Clip = scope.Clip;
            ctx.SortingOrder = scope.Order;
            ctx.ViewScale = scope.ViewScale;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if ((c.DrawRole & DrawRole.Drawable) != 0 && c.IsActiveAndEnabled)
                {
                    try
                    {
                        ((IDrawable)c).Draw(ctx);
                    }
                    catch (Exception ex)
                    {
                        World.ReportException(ex, $"{c}.Draw");
                    }
                }
            }
        }

        // Pools keep hundreds of idle objects switched off: they are passed over before their matrix is made.
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveInHierarchy && !child.IsDestroyed)
            {
                Walk(child, child.LocalMatrix * m, scope);
            }
        }
    }

    private record struct Scope(float Alpha, bool HasClip, Rect Clip, int Order, float ViewScale);
}
