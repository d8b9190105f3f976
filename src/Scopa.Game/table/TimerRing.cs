using System.Numerics;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game;

/// <summary>
/// The turn timer's face: a ring of marks inside the badge that goes out one mark at a time as the turn's seconds
/// run down, and the badge and its ring turn red for the last <see cref="WarningSeconds"/> seconds. It reads the
/// turn timer and decides nothing.
/// </summary>
public sealed class TimerRing : Component
{
    public const int Marks = 24;
    public const int WarningSeconds = 5;

    readonly List<Image> marks = [];
    Image? badge;
    Label? seconds, caption;
    Func<string>? captionText;

    /// <summary>Whether the timer shows the warning colour (tests read it).</summary>
    public bool Warning { get; private set; }

    /// <summary>How many of the ring's marks are lit.</summary>
    public int Lit { get; private set; } = Marks;

    public static TimerRing Attach(Node timer, Node secondsText, Func<string> captionText)
    {
        var ring = timer.AddComponent<TimerRing>();
        ring.badge = timer.GetComponent<Image>();
        ring.seconds = secondsText.GetComponent<Label>();
        var holder = new Node("anello", timer);
        holder.Stretch();
        for (int i = 0; i < Marks; i++)
        {
            var mark = new Node("segno" + i, holder);
            mark.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            mark.Pivot = new Vector2(0.5f, 0.5f);
            var img = mark.AddComponent<Image>();
            img.BlocksHits = false;
            ring.marks.Add(img);
        }
        var cap = new Node("secondi", timer);
        var l = cap.AddComponent<Label>();
        l.Color = Theme.InkMuted;
        l.HorizontalAlign = Scopa.Engine.Text.HorizontalAlign.Center;
        l.VerticalAlign = Scopa.Engine.Text.VerticalAlign.Middle;
        l.WordWrap = false;
        l.AutoSize = true;
        l.AutoSizeMin = 14;
        ring.caption = l;
        ring.captionText = captionText;
        return ring;
    }

    /// <summary>Sizes the marks and the texts for a badge <paramref name="size"/> pixels across.</summary>
    public void Arrange(float size)
    {
        float radius = size * 0.41f, mark = MathF.Max(2, size * 0.075f);
        for (int i = 0; i < marks.Count; i++)
        {
            // Clockwise from the top, as a clock's hand runs.
            float a = MathF.PI / 2 - i * 2 * MathF.PI / Marks;
            var n = marks[i].Node;
            n.SizeDelta = new Vector2(mark, mark);
            n.AnchoredPosition = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            marks[i].CornerRadius = mark / 2;
        }
        // The caption needs a line of the smallest text (14 px) inside the ring: smaller badges keep the number alone.
        bool withCaption = size * 0.24f >= 19.5f;
        if (seconds is not null)
        {
            seconds.Node.SetAnchors(Vector2.Zero, Vector2.One);
            // With the caption the number keeps to the part of the ring above it.
            // The number stays inside the ring of marks, clear of them.
            float inset = size * 0.16f;
            seconds.Node.SetOffsets(new Vector2(inset, withCaption ? size * 0.42f : inset), new Vector2(-inset, -inset));
            seconds.FontSize = MathF.Max(14, size * 0.36f);
            seconds.AutoSizeMax = seconds.FontSize;
        }
        if (caption is not null)
        {
            // Under the number, inside the ring.
            caption.Node.SetActive(withCaption);
            caption.Node.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            caption.Node.Pivot = new Vector2(0.5f, 0.5f);
            caption.Node.SizeDelta = new Vector2(size * 0.6f, size * 0.24f);
            caption.Node.AnchoredPosition = new Vector2(0, -size * 0.2f);
            caption.FontSize = 14;
            caption.AutoSizeMax = 14;
        }
        Paint();
    }

    protected override void LateUpdate() => Paint();

    void Paint()
    {
        if (caption is { Text.Length: 0 } && captionText is not null) caption.Text = captionText();
        var timer = Node.GetComponent<timer_game_script>();
        float left = timer is { keepTime: true } ? (float)(timer.endTime - Time.Time) : Host.Setup().max_time;
        float total = MathF.Max(1, Host.Setup().max_time);
        Lit = Math.Clamp((int)MathF.Ceiling(left / total * Marks), 0, Marks);
        Warning = timer is { keepTime: true } && left <= WarningSeconds + 0.5f;
        var on = Warning ? Theme.Danger : Theme.Win;
        var off = Theme.Ink.WithAlpha(40);
        for (int i = 0; i < marks.Count; i++) marks[i].Color = i < Lit ? on : off;
        if (badge is not null) badge.Color = Warning ? new Color(255, 228, 222) : Theme.Panel;
        if (seconds is not null) seconds.Color = Warning ? Theme.Danger : Theme.Ink;
    }
}
