namespace Lumbo.Engine.Rendering;

/// <summary>A component that draws: called once per built draw list while it is active and enabled.</summary>
public interface IDrawable
{
    void Draw(DrawContext context);
}
