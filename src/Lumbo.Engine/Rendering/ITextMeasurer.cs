namespace Lumbo.Engine.Rendering;

/// <summary>Text metrics of the font the platform draws with, in the same units as the font size.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> on one line.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize);

    /// <summary>The distance from one line's top to the next.</summary>
    float LineHeight(float fontSize);
}
