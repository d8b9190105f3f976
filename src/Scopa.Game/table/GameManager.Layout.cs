using System.Numerics;
using Scopa.Engine.Layout;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Game;

// The table's shape: background and colour, the arrangement for two or four players, card sizes, hand spacing and
// the room for a banner.
public sealed partial class GameManager
{
    /// <summary>Highlight of the hand area whose seat has the turn.</summary>
    public static readonly Color HighlightColor = Rgba(0, 0.75f, 1, 0.5f);

    /// <summary>The high-contrast look's table, and its turn highlight: the same cyan, opaque.</summary>
    public static readonly Color HighContrastTable = new(14, 14, 18), HighContrastHighlight = Rgba(0, 0.75f, 1, 1);

    /// <summary>The plain table colours, "sfondo_lastSelected" 0..3.</summary>
    public static readonly Color[] PlainTableColors =
    [
        Rgba(0.0317f, 0.9622f, 0.2251f, 0.9843f),
        Rgba(1, 0, 0, 1),
        Rgba(0.1975f, 0.1975f, 0.3773f, 1),
        Rgba(0.1145f, 0.6226f, 0.1145f, 1),
    ];

    /// <summary>The background index in use: 0..3 a plain colour, 4..14 a wood picture.</summary>
    public int BackgroundIndex { get; private set; } = -1;

    /// <summary>A colour from four fractions 0..1.</summary>
    public static Color Rgba(float r, float g, float b, float a) =>
        new((byte)MathF.Round(Math.Clamp(r, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(g, 0, 1) * 255),
            (byte)MathF.Round(Math.Clamp(b, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(a, 0, 1) * 255));

    /// <summary>The table background and colour from "sfondo_lastSelected"; a random wood when it is absent.</summary>
    void ApplyTableBackground()
    {
        var bg = tavolo_verde.GetComponent<Image>()!;
        colore_sfondo = Color.Transparent;
        var s = Settings;
        int index;
        if (s is not null && s.Has("sfondo_lastSelected")) index = s.GetInt("sfondo_lastSelected", -1);
        else index = 4 + rng.Next(11);
        if (Access.AccessOptions.HighContrast(s))
        {
            // High contrast: a plain near-black table under the ivory cards, whatever the chosen background.
            bg.Picture = null;
            bg.Color = colore_sfondo = HighContrastTable;
        }
        else if (index is >= 0 and <= 3)
        {
            bg.Picture = null;
            bg.Color = PlainTableColors[index];
            colore_sfondo = PlainTableColors[index];
        }
        else if (index is >= 4 and <= 14)
        {
            bg.Picture = TableLook.Wood(Hooks, index - 4, (int)Host.ScreenSize.X, (int)Host.ScreenSize.Y);
            bg.Color = bg.Picture is null ? TableLook.WoodFallback(index - 4) : Color.White;
        }
        else return;
        BackgroundIndex = index;
        RefreshHighlights();
    }

    /// <summary>Music and voices from "ToggleValueMusic" and "ToggleValueVoci"; absent keys keep both on.</summary>
    void ApplyMusicSettings()
    {
        var s = Settings;
        if (s is not null && s.Has("ToggleValueMusic"))
        {
            UseMusic = s.GetInt("ToggleValueMusic") != 0;
            SetMusicMuted(!UseMusic);
        }
        if (s is not null && s.Has("ToggleValueVoci")) UseVoci = s.GetInt("ToggleValueVoci") != 0;
        ShowMusicButton();
    }

    /// <summary>The music button: toggles the music for this match only.</summary>
    public void music_btn_click()
    {
        UseMusic = !UseMusic;
        SetMusicMuted(!UseMusic);
        ShowMusicButton();
    }

    void ShowMusicButton()
    {
        // The bar across the note shows the music is off.
        music_btn.FindDescendant("bar")?.SetActive(!UseMusic);
    }

    /// <summary>The card size for the screen height.</summary>
    public (float Width, float Height) dimensione_carte() => TableMetrics.CardSize(TableSize);

    /// <summary>Height an ad banner takes off the table (0 without one).</summary>
    float tableInset;

    /// <summary>The table's own size: the window less the banner's room, which everything on it is arranged for.</summary>
    Vector2 TableSize => new(Host.ScreenSize.X, MathF.Max(1, Host.ScreenSize.Y - tableInset));

    /// <summary>Arranges the table for two or four players and gives every hand its first spacing.</summary>
    public void prepara_campo()
    {
        bool four = Setup.numero_di_giocatori_totali == 4;
        carte_mano_est_tavolo.SetActive(four);
        carte_mano_ovest_tavolo.SetActive(four);
        panel_giocatore_ovest.SetActive(four);
        panel_giocatore_est.SetActive(four);
        fumetto_ovest.SetActive(four);
        fumetto_est.SetActive(four);
        Level1Screen.Arrange(this, TableSize, four);
        var (_, ch) = dimensione_carte();
        float spacing = TableMetrics.FirstSpacing(ch, Setup.carte_da_distribuire_in_mano);
        foreach (var area in new[] { carte_mano_giocatore_tavolo, carte_mano_nord_tavolo })
            if (area.GetComponent<LayoutGroup>() is { } g) g.Spacing = spacing;
        SpaceColumns();
        if (Level1Screen.ColumnPadded(Host.ScreenSize))
        {
            if (carte_mano_ovest_tavolo.GetComponent<LayoutGroup>() is { } o) o.Padding = o.Padding with { Left = 70 };
            if (carte_mano_est_tavolo.GetComponent<LayoutGroup>() is { } e) e.Padding = e.Padding with { Right = 70 };
        }
        arranged = true;
        arrangedFour = four;
    }

    /// <summary>Ovest's and est's columns: the first spacing, closer where a low window leaves less room.</summary>
    void SpaceColumns()
    {
        var (cw, ch) = dimensione_carte();
        foreach (var area in new[] { carte_mano_est_tavolo, carte_mano_ovest_tavolo })
            if (area.GetComponent<LayoutGroup>() is { } g)
                g.Spacing = TableMetrics.ColumnSpacing(area.Size.Y - g.Padding.Top - g.Padding.Bottom, ch, cw, Setup.carte_da_distribuire_in_mano);
    }

    bool arranged, arrangedFour;
    Vector2 arrangedFor;

    /// <summary>Re-spaces sud's or nord's hand so it fits its area, neighbours overlapping by at least 30 units.</summary>
    public void rimodulo_spazio(Node? carte_tavolo_giocatore)
    {
        var area = carte_tavolo_giocatore ?? carte_mano_giocatore_tavolo;
        if (area.GetComponent<LayoutGroup>() is not { } row) return;
        var cards = new List<Node>();
        foreach (var c in area.Children)
            if (c.ActiveSelf && !c.IgnoreLayout && !c.IsDestroyed) cards.Add(c);
        if (carte_tavolo_giocatore is null && cards.Count == 0) return;
        if (cards.Count == 0) return;
        // The width is the card as shown: sud's cards are drawn 1.3 times their size, so the overlap of at least
        // 30 units holds between the cards the player sees, not between their unscaled frames.
        float w = cards[0].Size.X, shown = w * MathF.Abs(cards[0].Scale.X), width = area.Size.X;
        float s = TableMetrics.RowSpacing(width, cards.Count, shown) + (shown - w);
        if (area == carte_mano_nord_tavolo)
        {
            if (cards.Count * w >= width) row.Spacing = s;
        }
        else row.Spacing = s;
    }

    /// <summary>Makes room for a banner <paramref name="num"/> pixels high at the top (1) or the bottom (0).</summary>
    public void admb_adjust(float num, int top_)
    {
        if (num <= 0) return;
        // The seats, piles and columns are placed for the table that is left, not for the whole window.
        tableInset = num;
        if (top_ == 1)
        {
            foreach (var child in can.Children) child.OffsetMax = new Vector2(0, -num);
            return;
        }
        foreach (var child in can.Children)
        {
            switch (child.Name)
            {
                case "panel_basso_info": child.SetOffsets(new Vector2(0, num), new Vector2(0, num)); break;
                case "panel_basso_banner": child.OffsetMax = new Vector2(0, num); break;
                case "tavolo_verde":
                    child.OffsetMin = new Vector2(0, num);
                    if (child.ChildCount > 7) child.GetChild(7).OffsetMin = new Vector2(0, num);
                    break;
            }
        }
    }

    /// <summary>Highlights the hand area of <paramref name="seat"/>; the others take the table colour.</summary>
    public void Highlight(int seat)
    {
        highlightedSeat = seat;
        RefreshHighlights();
    }

    int highlightedSeat;

    /// <summary>The seat whose hand area is highlighted.</summary>
    public int HighlightedSeat => highlightedSeat;

    void RefreshHighlights()
    {
        for (int seat = 1; seat <= 4; seat++)
            if (HandArea(seat).GetComponent<Image>() is { } img)
                img.Color = seat == highlightedSeat ? (Access.AccessOptions.HighContrast(Settings) ? HighContrastHighlight : HighlightColor) : colore_sfondo;
    }

    /// <summary>Shows the turn timer (scale 1) or hides it (scale 0); it keeps counting either way.</summary>
    public void ShowTimer(bool show) => timer_display.Scale = show ? Vector2.One : Vector2.Zero;

    /// <summary>Follows a change of the window size: the areas take their new places and the cards their new size.</summary>
    void FollowScreenSize()
    {
        var size = Host.ScreenSize;
        var table = TableSize;
        if (table == arrangedFor) return;
        bool resized = arrangedFor != Vector2.Zero;
        arrangedFor = table;
        if (resized && BackgroundIndex is >= 4 and <= 14 && tavolo_verde.GetComponent<Image>() is { } bg)
            bg.Picture = TableLook.Wood(Hooks, BackgroundIndex - 4, (int)size.X, (int)size.Y) ?? bg.Picture;
        Level1Screen.Arrange(this, table, arranged ? arrangedFour : Setup.numero_di_giocatori_totali == 4);
        var (w, h) = dimensione_carte();
        foreach (var area in new[] { carte_mano_giocatore_tavolo, carte_mano_nord_tavolo, carte_mano_est_tavolo, carte_mano_ovest_tavolo, carte_in_terra_tavolo, mazzetto_giocatore, mazzetto_nord, tavolo_verde, volo })
            foreach (var c in area.Children)
                if (c.Tag == CardTag && (c.Size.X != w || c.Size.Y != h)) Resize(c, w, h);
        if (arranged)
        {
            SpaceColumns();
            rimodulo_spazio(carte_mano_giocatore_tavolo);
            rimodulo_spazio(carte_mano_nord_tavolo);
        }
        // Cards in the air continue from inside the new window.
        foreach (var c in volo.Children) c.Position = InsideWindow(c, c.Position);
        // Cards on the table, and taken cards still waiting there to leave, stay on the table's new rectangle.
        foreach (var c in carte_in_terra_tavolo.Children)
            if (c.Tag == CardTag) KeepOnTable(c);
    }

    /// <summary>The nearest point to <paramref name="at"/> where the whole card lies inside the window as it is now.</summary>
    Vector2 InsideWindow(Node card, Vector2 at)
    {
        var half = card.Size * card.Scale / 2;
        return Vector2.Clamp(at, half, Vector2.Max(half, Host.ScreenSize - half));
    }

    void Resize(Node card, float w, float h)
    {
        var p = card.Position;
        card.SizeDelta = new Vector2(w, h);
        card.Position = p;
        if (CardLook.Face(Hooks, carte_scelte, Scopa.Cards.CardCode.TryGetIndex(card.Name, out int i) ? i : 0, (int)w, (int)h) is { } face)
            Card(card).Sprite.cardFace = face;
        if (CardLook.Back(Hooks, carte_scelte, (int)w, (int)h) is { } back) Card(card).Sprite.cardBack = back;
        if (card.GetComponent<Image>() is { } img) img.CornerRadius = MathF.Round(w * 0.08f);
    }
}
