/*
 * Checks that FrameFingerprint.Of gives equal values for equal drawings and other values once a
 * command, the clear colour, a picture's version or the given size changes. Frame builds the same
 * small draw list afresh on each call, so equal values must come from the contents and not from
 * the list object. The theory alters that list as a whole, while the last test copies it with one
 * field of one command edited at a time.
 */
using System.Numerics;
using Scopa.Desktop.Rendering;
using Scopa.Engine.Rendering;

namespace Scopa.Desktop.Tests;

public class FrameFingerprintTests
{
    /// <summary>
    /// Shared by the frames because picture identity counts: swapping in another 4 × 4 Picture is
    /// expected to change the fingerprint, so a new one per call would make equal frames differ.
    /// </summary>
    private static readonly Picture Card = new(4, 4);

    /// <summary>
    /// The edits further down address these commands by index: 0 is the rectangle, 1 the clip, 2
    /// the picture, 3 the text. The optional change runs last, on the finished list.
    /// </summary>
    private static DrawList Frame(Action<DrawList>? change = null)
    {
        var d = new DrawList { ClearColor = new Color(20, 90, 50) };
        d.FillRect(new Vector2(10, 10), new Vector2(200, 80), new Color(250, 245, 232), 0, 12);
        d.PushClip(new Rect(0, 0, 300, 300));
        d.Image(Card, new Vector2(40, 40), new Vector2(60, 100), Color.White, 15);
        d.Text("Scopa!", new Vector2(20, 20), 22, Color.Black, bold: true);
        d.PopClip();
        change?.Invoke(d);
        return d;
    }

    [Fact]
    public void TheSameDrawingHasTheSameFingerprint() =>
        Assert.Equal(FrameFingerprint.Of(Frame(), 1280, 720), FrameFingerprint.Of(Frame(), 1280, 720));

    public static TheoryData<string, Action<DrawList>> Changes => new()
    {
        { "a command more", d => d.FillRect(Vector2.Zero, Vector2.One, Color.White) },
        { "half a pixel", d => d.Text("x", new Vector2(0.5f, 0), 14, Color.Black) },
        { "a colour", d => d.ClearColor = Color.Black },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeChangesIt(string what, Action<DrawList> change)
    {
        var a = FrameFingerprint.Of(Frame(), 1280, 720);
        var b = FrameFingerprint.Of(Frame(change), 1280, 720);
        Assert.True(a != b, what);
    }

    [Fact]
    public void FieldsOfTheCommandsCountOneByOne()
    {
        var baseline = Frame();
        ulong Print(DrawList d) => FrameFingerprint.Of(d, 1280, 720);
        ulong p0 = Print(baseline);
        // Starts with the baseline's value, so Add returns false when an edit matches either the
        // baseline or an earlier edit.
        var seen = new HashSet<ulong> { p0 };

        // The clear colour belongs to the list and is not a command, so it is copied by hand;
        // otherwise a copy would differ from the baseline for that reason alone.
        DrawList Altered(int index, Func<DrawCommand, DrawCommand> edit)
        {
            var d = new DrawList { ClearColor = baseline.ClearColor };
            for (int i = 0; i < baseline.Count; i++) d.Add(i == index ? edit(baseline[i]) : baseline[i]);
            return d;
        }

        var edits = new (int Index, Func<DrawCommand, DrawCommand> Edit)[]
        {
            (0, c => c with { Position = c.Position + new Vector2(0, 0.25f) }),
            (0, c => c with { Size = c.Size + new Vector2(1, 0) }),
            (0, c => c with { CornerRadius = 11 }),
            (0, c => c with { Rotation = 0.1f }),
            (1, c => c with { Clip = new Rect(0, 0, 300, 299) }),
            (2, c => c with { Picture = new Picture(4, 4) }),
            (2, c => c with { Source = new Rect(0, 0, 2, 2) }),
            (2, c => c with { Color = new Color(255, 255, 254) }),
            (3, c => c with { Text = "Scopa?" }),
            (3, c => c with { FontSize = 22.5f }),
            (3, c => c with { Bold = false }),
        };
        foreach (var (i, edit) in edits) Assert.True(seen.Add(Print(Altered(i, edit))), $"edit of command {i} went unseen");
        Assert.NotEqual(p0, FrameFingerprint.Of(baseline, 1281, 720));

        // A picture changed in place (same object, new version) must be drawn again.
        Card.MarkChanged();
        // Frame() repeats the baseline's commands, so only the new version of Card can set the two
        // values apart.
        Assert.NotEqual(p0, Print(Frame()));
    }
}
