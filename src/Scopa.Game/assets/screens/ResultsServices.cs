/*
 * Builds the share and rate buttons on the results card, together with a fan of three cards handed
 * to the share component. Attach creates the nodes once and gives ResultsServicesLayout a closure
 * that measures the card and its neighbours and places everything. The layout component runs that
 * closure when it is enabled and again in LateUpdate, so the positions follow the window, the
 * rematch button and the coach summary as they change. Button builds a node holding both a label
 * and an icon, and Put later decides which of the two shows.
 */
using System.Numerics;
using Scopa.Engine.Localization;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Art;
using Scopa.Game.Assets.Phrases;
using Scopa.Game.Services;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

/// <summary>
/// The score screen's share and rate buttons, and the card picture that only the shared picture shows. They sit at
/// the bottom right of the results card, beside its exit button.
/// </summary>
public static class ResultsServices
{
    public const string ShareButton = "btn_condividi";
    public const string RateButton = "btn_valuta_gioco";
    public const string CardsPicture = "immagine_carte";

    public static ScreenshotShare Attach(GameManager gm)
    {
        var panel = gm.panel_punteggi;
        var card = panel.GetChild(0);
        var localizer = panel.Host?.Services.TryGet<Localizer>();
        // One key stands for the whole set of service phrases: if share_score is known, nothing is
        // added again.
        if (localizer is not null && !localizer.Has("share_score")) ServicePhrases.AddTo(localizer);

        // Added before the buttons because its takescreenshot_share method is the share button's
        // click handler.
        var share = panel.AddComponent<ScreenshotShare>();
        var shareBtn = Button(card, ShareButton, "share_score", ServicePanels.ShareIcon(), localizer, share.takescreenshot_share);
        var rateBtn = Button(card, RateButton, "rate_game", ServicePanels.Star(true), localizer, gm.rate_me);

        // Three faces of the deck in play, fanned in the title's band at the card's top left (the coin sits at the
        // top right), for the picture only.
        var pictures = new Node(CardsPicture, card);
        pictures.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        pictures.Pivot = new Vector2(0, 1);
        var faces = new List<(Node Node, Image Image, int Value, Suit Suit, float Angle)>();
        // The values double as node names, so they must differ. The angle also sets a card's place
        // in the fan when the layout runs.
        foreach (var (value, suit, angle) in new[] { (1, Suit.Coppe, 14f), (10, Suit.Spade, -14f), (7, Suit.Denar, 0f) })
        {
            var n = new Node("carta_" + value, pictures);
            n.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            n.Pivot = new Vector2(0.5f, 0.5f);
            n.Rotation = angle;
            var img = n.AddComponent<Image>();
            img.BlocksHits = false;
            faces.Add((n, img, value, suit, angle));
        }
        pictures.SetActive(false);

        share.back_btn = gm.esci_button;
        share.immagine_carte = pictures;
        share.alsoHidden = [gm.rivincita_button, shareBtn, rateBtn];

        var place = card.AddComponent<ResultsServicesLayout>();
        // Runs every frame while the layout is active, so it must stay cheap and give the same
        // result when repeated. At a basis of 720, btn is 47, pad is 18.7 and gap is 9.35.
        place.Apply = () =>
        {
            var size = card.SizeDelta;
            float screenH = panel.Host is { } host ? Level1Screen.ResultsBasis(host.ScreenSize) : 720;
            float btn = MathF.Max(44, MathF.Round(screenH * 0.065f));
            // The inner floor of 14 times 1.1 keeps pad at 15.4 or more.
            float pad = MathF.Max(12, MathF.Max(14, MathF.Round(screenH * 0.024f)) * 1.1f);
            float exitW = gm.esci_button.SizeDelta.X, gap = pad * 0.5f;
            // After the rematch button when it shows, up to the exit at the right, a gap kept on both sides.
            float x = pad + (gm.rivincita_button.ActiveSelf ? gm.rivincita_button.SizeDelta.X + gap : 0);
            if (gm.coach_summary.ActiveSelf)
            {
                gm.coach_summary.AnchoredPosition = new Vector2(x, pad);
                x += gm.coach_summary.SizeDelta.X + gap;
            }
            // The space from x to one gap before the exit button. The two buttons share it with a
            // gap between them, each at most 3.2 times its height: for btn 47 that is 150, and
            // below about 80 the word gives way to the icon.
            float room = size.X - pad - exitW - gap - x;
            float w = MathF.Min(btn * 3.2f, (room - gap) / 2);
            // Where a word would not fit, the buttons show their pictures alone.
            bool icons = w < btn * 1.7f;
            // An icon button is at most square, and the 44 minimum holds even when the room is
            // smaller.
            if (icons) w = MathF.Max(44, MathF.Min(btn, (room - gap) / 2));
            float font = MathF.Max(14, MathF.Round(screenH * 0.024f));
            float corner = panel.Host is { } h ? Theme.Corner(Theme.Basis(h.ScreenSize.X, h.ScreenSize.Y)) : btn / 4;
            Put(shareBtn, x, pad, w, btn, font, icons, corner);
            Put(rateBtn, x + w + gap, pad, w, btn, font, icons, corner);
            float title = MathF.Max(20, MathF.Round(screenH * 0.05f));
            // Cards keep a 100 to 170 shape. At a basis of 720 the title is 36, so a card is 54
            // high and about 32 wide, unless 30% of the card panel's height is less.
            float ch = MathF.Min(size.Y * 0.3f, title * 1.5f), cw = ch * 100f / 170f;
            pictures.SizeDelta = new Vector2(cw * 2.2f, ch * 1.1f);
            pictures.AnchoredPosition = new Vector2(pad, -pad * 0.6f);
            foreach (var f in faces)
            {
                f.Node.SizeDelta = new Vector2(cw, ch);
                // Angle 14 moves a card 0.45 of its width to the left, -14 the same to the right,
                // and 0 leaves it in the middle.
                f.Node.AnchoredPosition = new Vector2(-f.Angle / 14f * cw * 0.45f, 0);
                // Faces are fetched again when missing or when the whole-pixel height changes,
                // which spares the work on other frames. The deck setting is read at that moment.
                if (f.Image.Picture is null || f.Image.Picture.Height != (int)ch)
                    f.Image.Picture = DeckArts.FromSetting(gm.Setup.selected_carte).Face(CardKey.IndexOf(f.Value, f.Suit), Math.Max(8, (int)cw), Math.Max(8, (int)ch));
            }
        };
        return share;
    }

    /// <summary>
    /// Anchors and pivot at the bottom left make the x and y given to Put plain offsets from the
    /// card's lower left corner.
    /// </summary>
    private static Node Button(Node parent, string name, string key, Picture icon, Localizer? localizer, Action onClick)
    {
        var n = new Node(name, parent);
        n.SetAnchors(Vector2.Zero, Vector2.Zero);
        n.Pivot = Vector2.Zero;
        var img = n.AddComponent<Image>();
        img.Color = Theme.Secondary;
        img.ShadowColor = new Color(0, 0, 0, 60);
        img.ShadowSize = 6;
        var b = n.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        var label = new Node("label", n).Stretch().AddComponent<Label>();
        label.Color = Theme.Ink;
        label.Bold = true;
        label.WordWrap = false;
        label.HorizontalAlign = HorizontalAlign.Center;
        label.VerticalAlign = VerticalAlign.Middle;
        label.AutoSize = true;
        label.AutoSizeMin = Theme.MinTextSize;
        label.Node.Localize(key, null, localizer);
        var pic = new Node("icon", n);
        pic.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var picImg = pic.AddComponent<Image>();
        picImg.Picture = icon;
        picImg.PreserveAspect = true;
        picImg.BlocksHits = false;
        pic.SetActive(false);
        return n;
    }

    /// <summary>
    /// Shows either the icon or the label, never both, and sizes the two regardless, so switching
    /// between them needs no other step.
    /// </summary>
    private static void Put(Node n, float x, float y, float w, float h, float font, bool icon, float corner)
    {
        if (n.Find("icon") is { } pic)
        {
            pic.SetActive(icon);
            pic.SizeDelta = new Vector2(h * 0.55f, h * 0.55f);
        }
        if (n.Find("label") is { } text) text.SetActive(!icon);
        n.SizeDelta = new Vector2(w, h);
        n.AnchoredPosition = new Vector2(x, y);
        if (n.GetComponent<Image>() is { } img) img.CornerRadius = corner;
        if (n.GetComponentInChildren<Label>(true) is { } l)
        {
            l.FontSize = font;
            // The maximum equals the wanted size, so automatic sizing can shrink a long word but
            // not enlarge a short one.
            l.AutoSizeMax = font;
            l.Node.OffsetMin = new Vector2(h * 0.3f, 0);
            l.Node.OffsetMax = new Vector2(-h * 0.3f, 0);
        }
    }
}

/// <summary>Places the score screen's service buttons after the screen's own layout has sized the card.</summary>
public sealed class ResultsServicesLayout : Component
{
    /// <summary>
    /// Set after the component is added, so both callers accept null.
    /// </summary>
    public Action? Apply { get; set; }

    // Placed as soon as the panel shows, so its first frame already has the buttons where they belong.
    protected override void OnEnable() => Apply?.Invoke();

    protected override void LateUpdate() => Apply?.Invoke();
}
