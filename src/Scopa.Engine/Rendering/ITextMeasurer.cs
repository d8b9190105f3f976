namespace Scopa.Engine.Rendering;

/// <summary>
/// Text metrics that layout (wrapping, alignment, auto-size) relies on. A backend that draws text must draw a run
/// exactly as wide as this measures it, so that headless layout and the window agree.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of the run in pixels at the given font size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);
    /// <summary>Height of one line box (ascent + descent + gap) at the given font size.</summary>
    float LineHeight(float fontSize);
    /// <summary>Distance from the top of the line box to the baseline.</summary>
    float Ascent(float fontSize);
}
