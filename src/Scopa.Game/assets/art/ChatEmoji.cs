/*
 * Draws the eight chat emoji as sprites, all together the first time Sprites is read, and keeps
 * them from then on. Draw works in a space of 100 × 100 units: the heart is finished on its own,
 * while the others share a round face to which the switch adds eyes and mouth. A picture's place
 * in the list is its tag number, so reordering the cases changes what existing tags show.
 */
using Scopa.Engine.Rendering;
using Scopa.Engine.Widgets;
using SkiaSharp;

namespace Scopa.Game.Assets.Art;

/// <summary>
/// The table chat's emoji, drawn here: the pictures that a chat line's "&lt;sprite=N&gt;" tags name, by index.
/// </summary>
public static class ChatEmoji
{
    public const int Size = 64;
    /// <summary>
    /// Raising this alone adds no new picture: an index without a case of its own falls to the
    /// default and repeats the cool face.
    /// </summary>
    public const int Count = 8;

    /// <summary>
    /// ToArray matters here: without it the pictures would be rendered again on each pass through
    /// the list.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Sprite>> All = new(() =>
        Enumerable.Range(0, Count).Select(i => new Sprite(GamePictures.Render("emoji" + i, Size, Size, c => Draw(c, i)))).ToArray());

    /// <summary>The emoji as label sprites, index = tag number.</summary>
    public static IReadOnlyList<Sprite> Sprites => All.Value;

    private static void Draw(SKCanvas c, int i)
    {
        // Must come first, as every number below is in hundredths of the side; the face's radius
        // of 44 becomes about 28 pixels.
        c.Scale(Size / 100f);
        var face = i == 5 ? new SKColor(0xF0, 0x7A, 0x4A) : new SKColor(0xFF, 0xCC, 0x3A);
        var ink = new SKColor(0x5A, 0x3A, 0x12);
        if (i == 7)
        {
            // A heart.
            using var heart = new SKPath();
            // The two halves mirror each other about x = 50, for instance 18 with 82 and 4 with
            // 96.
            heart.MoveTo(50, 88);
            heart.CubicTo(14, 62, 4, 40, 18, 24);
            heart.CubicTo(30, 10, 46, 16, 50, 30);
            heart.CubicTo(54, 16, 70, 10, 82, 24);
            heart.CubicTo(96, 40, 86, 62, 50, 88);
            heart.Close();
            Ink.Shape(c, heart, new SKColor(0xE0, 0x30, 0x48), Ink.Dark(new SKColor(0xE0, 0x30, 0x48), 0.35f), 3);
            return;
        }
        Ink.Circle(c, 50, 50, 44, face, Ink.Dark(face, 0.3f), 3);
        void Eyes() { Ink.Circle(c, 36, 40, 6, ink, ink, 0); Ink.Circle(c, 64, 40, 6, ink, ink, 0); }
        // The width is measured from the middle to one end. A positive depth bends the line down
        // into a smile, a negative one up into a frown, and the curve reaches half the depth:
        // Mouth(62, 18) sinks to 71.
        void Mouth(float y, float depth, float width = 22)
        {
            using var m = new SKPath();
            m.MoveTo(50 - width, y);
            m.QuadTo(50, y + depth, 50 + width, y);
            Ink.PathStroke(c, m, ink, 5);
        }
        switch (i)
        {
            case 0: Eyes(); Mouth(62, 18); break;                                  // smile
            case 1:                                                                 // laughing
                Eyes();
                using (var m = new SKPath()) { m.MoveTo(26, 58); m.QuadTo(50, 96, 74, 58); m.Close(); Ink.Shape(c, m, new SKColor(0x8A, 0x24, 0x24), ink, 3); }
                break;
            case 2:                                                                 // wink
                Ink.Circle(c, 36, 40, 6, ink, ink, 0);
                Ink.Stroke(c, 56, 41, 72, 41, ink, 5);
                Mouth(62, 16);
                break;
            case 3: Eyes(); Mouth(72, -14); break;                                  // sad
            case 4:                                                                 // surprised
                Ink.Circle(c, 36, 38, 7, SKColors.White, ink, 3);
                Ink.Circle(c, 64, 38, 7, SKColors.White, ink, 3);
                Ink.Oval(c, 50, 68, 9, 12, new SKColor(0x8A, 0x24, 0x24), ink, 3);
                break;
            case 5:                                                                 // cross
                // Each brow drops from 28 at the outer end to 36 near the nose, which gives the
                // frown; the eyes then go on top.
                Ink.Stroke(c, 26, 28, 44, 36, ink, 5);
                Ink.Stroke(c, 74, 28, 56, 36, ink, 5);
                Eyes();
                Mouth(74, -12, 18);
                break;
            // Only 6 arrives here, since 7 has already returned.
            default:                                                                // cool
                using (var g = Ink.Fill(new SKColor(0x22, 0x22, 0x2A)))
                {
                    c.DrawRoundRect(new SKRect(20, 32, 46, 48), 6, 6, g);
                    c.DrawRoundRect(new SKRect(54, 32, 80, 48), 6, 6, g);
                    // The bridge overlaps each lens by 2 units, so the glasses read as one piece.
                    c.DrawRect(new SKRect(44, 36, 56, 40), g);
                }
                Mouth(64, 12, 18);
                break;
        }
    }
}
