using System.Numerics;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;

namespace Scopa.Game;

/// <summary>How cards look: the face and back pictures of the deck art in use, and a plain drawn face (value and
/// suit on ivory) wherever no face picture is available.</summary>
public static class CardLook
{
    public static readonly Color Ivory = new(250, 246, 234);
    public static readonly Color BackRed = new(150, 32, 40);
    /// <summary>Multiplied into a selected card's colour: a clear blue that keeps the face readable.</summary>
    public static readonly Color SelectedTint = new(120, 160, 255);

    /// <summary>Draws the faces and back of a deck art at a size on worker threads, so the deal finds them ready.</summary>
    public static void Prepare(AppHooks? hooks, int art, (float Width, float Height) size)
    {
        if (hooks?.FaceSource is not { } face) return;
        int w = (int)size.Width, h = (int)size.Height;
        for (int i = 0; i < 40; i++)
        {
            int index = i;
            _ = Task.Run(() =>
            {
                try { face(art, index, w, h); } catch (Exception) { }
            });
        }
        if (hooks.BackSource is { } back) _ = Task.Run(() => { try { back(art, w, h); } catch (Exception) { } });
    }

    public static Picture? Face(AppHooks? hooks, int art, int index, int w, int h)
    {
        try { return hooks?.FaceSource?.Invoke(art, index, w, h); }
        catch (Exception) { return null; }
    }

    public static Picture? Back(AppHooks? hooks, int art, int w, int h)
    {
        try { return hooks?.BackSource?.Invoke(art, w, h); }
        catch (Exception) { return null; }
    }

    static Color SuitColor(string suit) => suit switch
    {
        "denar" => new Color(196, 140, 20),
        "coppe" => new Color(190, 30, 45),
        "spade" => new Color(40, 70, 150),
        "basto" => new Color(40, 120, 55),
        _ => Color.Black,
    };

    static string SuitWord(string suit) => suit switch
    {
        "denar" => "Denari",
        "coppe" => "Coppe",
        "spade" => "Spade",
        "basto" => "Bastoni",
        _ => suit,
    };

    /// <summary>Builds the plain face under a card node: the value large in the middle, the value in the corners
    /// and the suit's name, in the suit's colour.</summary>
    public static Node BuildPlaceholder(Node card, selectable_gio sel, float w, float h)
    {
        var face = new Node("face");
        face.SetParent(card);
        face.Stretch();
        var color = SuitColor(sel.suit);
        var frame = new Node("frame");
        frame.SetParent(face);
        frame.Stretch();
        float inset = MathF.Round(w * 0.07f);
        frame.SetOffsets(new Vector2(inset, inset), new Vector2(-inset, -inset));
        var fi = frame.AddComponent<Image>();
        fi.Color = color.WithAlpha(34);
        fi.CornerRadius = MathF.Round(w * 0.05f);
        fi.BlocksHits = false;

        AddLabel(face, "value", sel.value.ToString(System.Globalization.CultureInfo.InvariantCulture), h * 0.34f, color, true,
            new Vector2(0, 0.2f), new Vector2(1, 0.8f), HorizontalAlign.Center, VerticalAlign.Middle);
        AddLabel(face, "suit", SuitWord(sel.suit), MathF.Max(10, w * 0.17f), color, true,
            new Vector2(0, 0.08f), new Vector2(1, 0.3f), HorizontalAlign.Center, VerticalAlign.Middle);
        AddLabel(face, "corner", sel.value.ToString(System.Globalization.CultureInfo.InvariantCulture), MathF.Max(10, w * 0.2f), color, true,
            new Vector2(0.1f, 0.78f), new Vector2(0.6f, 0.97f), HorizontalAlign.Left, VerticalAlign.Top);
        return face;
    }

    static void AddLabel(Node parent, string name, string text, float size, Color color, bool bold,
        Vector2 min, Vector2 max, HorizontalAlign h, VerticalAlign v)
    {
        var n = new Node(name);
        n.SetParent(parent);
        n.SetAnchors(min, max);
        n.SetOffsets(Vector2.Zero, Vector2.Zero);
        var l = n.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.AllowTinyText = true;
        l.Bold = bold;
        l.Color = color;
        l.WordWrap = false;
        l.HorizontalAlign = h;
        l.VerticalAlign = v;
        l.BlocksHits = false;
    }
}
