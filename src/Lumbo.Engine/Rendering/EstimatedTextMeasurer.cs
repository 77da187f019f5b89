namespace Lumbo.Engine.Rendering;

/// <summary>Metrics without a font (headless runs): ideographs a full em, Latin letters and digits about half.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var em = 0f;
        foreach (var c in text)
        {
            em += Advance(c);
        }

        return em * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    private static float Advance(char c) => c switch
    {
        ' ' => 0.28f,
        >= '0' and <= '9' => 0.56f,
        >= 'A' and <= 'Z' => 0.66f,
        >= 'a' and <= 'z' => 0.52f,
        '¥' => 0.6f,
        >= '\u2E80' => 1f, // CJK, full-width forms and punctuation
        _ => 0.45f,
    };
}
