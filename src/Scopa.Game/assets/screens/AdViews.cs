using System.Globalization;
using System.Numerics;
using Scopa.Engine.Localization;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Services.Ads;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

/// <summary>
/// The look of the house ads: the banner strip along the bottom of the window, and the full-screen card of an
/// interstitial or a rewarded ad. Built once on the services' root, which outlives the screens.
/// </summary>
public sealed class AdViews : Component, IAdPresenter
{
    public const string BannerName = "banner_annuncio";
    public const string FullScreenName = "annuncio_schermo_intero";

    /// <summary>The height of an IAB banner (50 units), in pixels of a window scaled from 720 lines.</summary>
    public static float HeightFor(Vector2 screen) => MathF.Round(50 * MathF.Max(1, MathF.Min(screen.X, screen.Y) / 720f));

    private UiKit _ui = null!;
    private Localizer? _phrases;

    // Banner
    private Node _banner = null!;
    private Image _bannerArt = null!;
    private LocalizedLabel _bannerTitle = null!, _bannerBody = null!;
    private Action? _bannerClicked;

    // Full-screen card
    private Node _full = null!;
    private Image _fullArt = null!;
    private LocalizedLabel _fullTitle = null!, _fullBody = null!;
    private Label _status = null!;
    private Button _close = null!;
    private Label _closeText = null!;
    private Node _progress = null!, _progressFill = null!;

    private AdFormat _showing;
    private Action<UiMetrics> _layoutFull = _ => { };
    private double _openedAt, _length;
    private bool _ended;
    private Action<bool>? _onClosed;

    /// <summary>Builds the views under <paramref name="root"/> (the services' root).</summary>
    public static AdViews Build(Node root, UiKit ui, Localizer? phrases)
    {
        var views = root.AddComponent<AdViews>();
        views._ui = ui;
        views._phrases = phrases;
        views.BuildBanner(root);
        views.BuildFullScreen(root);
        return views;
    }

    public bool FullScreenShowing => _full.ActiveSelf;

    public float BannerHeight(Vector2 screen) => HeightFor(screen);

    /// <summary>The banner node (hidden while no banner is loaded).</summary>
    public Node Banner => _banner;

    /// <summary>The full-screen card (hidden while no full-screen ad shows).</summary>
    public Node FullScreen => _full;

    // ------------------------------------------------------------------ banner

    private void BuildBanner(Node root)
    {
        var b = new Node(BannerName, root);
        b.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        b.Pivot = new Vector2(0.5f, 0);
        var bg = b.AddComponent<Image>();
        bg.Color = new Color(34, 26, 18, 250);
        var button = b.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.HoverLighten = 0.06f;
        button.PressedScale = 1;
        button.OnClick.AddListener(() => _bannerClicked?.Invoke());

        var edge = new Node("Edge", b);
        edge.SetAnchors(new Vector2(0, 1), Vector2.One);
        edge.Pivot = new Vector2(0.5f, 1);
        var edgeImg = edge.AddComponent<Image>();
        edgeImg.Color = Theme.Gold;
        edgeImg.BlocksHits = false;

        var art = new Node("Art", b);
        art.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        _bannerArt = art.AddComponent<Image>();
        _bannerArt.BlocksHits = false;

        var tag = Tag(b);
        var title = _ui.Phrase(b, "Title", "ad_decks_title", TextRole.Button, Theme.GoldLight, HorizontalAlign.Left);
        var body = _ui.Phrase(b, "Body", "ad_decks_body", TextRole.Small, Theme.InkOnTable, HorizontalAlign.Left);
        foreach (var l in new[] { title, body }) { l.WordWrap = false; l.Ellipsis = true; l.VerticalAlign = VerticalAlign.Middle; }
        _bannerTitle = title.Node.GetComponent<LocalizedLabel>()!;
        _bannerBody = body.Node.GetComponent<LocalizedLabel>()!;
        var go = _ui.Text(b, "Go", "›", TextRole.Title, Theme.GoldLight, HorizontalAlign.Center);

        _ui.OnResize(m =>
        {
            float h = HeightFor(new Vector2(m.Width, m.Height));
            b.SizeDelta = new Vector2(0, h);
            edge.SizeDelta = new Vector2(0, MathF.Max(2, h * 0.04f));
            // The content keeps to a centred column, as an IAB leaderboard does on a wide window.
            float width = MathF.Min(m.Width, h * 14.56f);
            float x0 = (m.Width - width) / 2;
            float artH = h * 0.8f, artW = artH * 1.6f;
            art.SizeDelta = new Vector2(artW, artH);
            art.AnchoredPosition = new Vector2(x0 + h * 0.15f + artW / 2 - m.Width / 2, 0);
            _bannerArt.CornerRadius = artH * 0.12f;
            float tx = x0 + h * 0.3f + artW;
            float goW = h;
            // Room for the tag between the texts and the arrow.
            float tagRoom = h * 2.4f;
            Place(title.Node, tx, h * 0.48f, x0 + width - goW - tagRoom - tx, h * 0.46f);
            Place(body.Node, tx, h * 0.06f, x0 + width - goW - tagRoom - tx, h * 0.42f);
            title.FontSize = MathF.Max(Theme.MinTextSize, MathF.Min(m.ButtonText, h * 0.36f));
            body.FontSize = MathF.Max(Theme.MinTextSize, MathF.Min(m.Small, h * 0.3f));
            title.AutoSize = body.AutoSize = false;
            Place(go.Node, x0 + width - goW, 0, goW, h);
            go.FontSize = h * 0.6f;
            PlaceTag(tag, x0 + width - goW, h / 2, h * 0.36f, rightMiddle: true);
        });
        b.SetActive(false);
        _banner = b;
    }

    public void ShowBanner(HouseAd ad, Action clicked)
    {
        _bannerClicked = clicked;
        _bannerTitle.Key = ad.Card.TitleKey;
        _bannerBody.Key = ad.Card.BodyKey;
        var m = _ui.Metrics;
        float h = HeightFor(new Vector2(m.Width, m.Height));
        _bannerArt.Picture = HouseAdCards.Art(ad.Card, (int)(h * 0.8f * 1.6f), (int)(h * 0.8f));
        _banner.SetActive(true);
    }

    public void HideBanner()
    {
        _bannerClicked = null;
        _banner.SetActive(false);
    }

    // ------------------------------------------------------------------ full-screen card

    private void BuildFullScreen(Node root)
    {
        var full = UiKit.Fill(root, FullScreenName);
        var scrim = full.AddComponent<Image>();
        scrim.Color = new Color(6, 14, 10, 235);
        var card = new Node("Card", full);
        card.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        _ui.Panel(card, "Surface");

        var art = new Node("Art", card);
        _fullArt = art.AddComponent<Image>();
        _fullArt.BlocksHits = false;
        var tag = Tag(card);
        var title = _ui.Phrase(card, "Title", "ad_decks_title", TextRole.Title, Theme.Ink, HorizontalAlign.Center);
        var body = _ui.Phrase(card, "Body", "ad_decks_body", TextRole.Body, Theme.InkMuted, HorizontalAlign.Center);
        _fullTitle = title.Node.GetComponent<LocalizedLabel>()!;
        _fullBody = body.Node.GetComponent<LocalizedLabel>()!;
        _status = _ui.Text(card, "Status", "", TextRole.Body, Theme.Accent, HorizontalAlign.Center);
        _status.Bold = true;

        var bar = new Node("Progress", card);
        var barBg = bar.AddComponent<Image>();
        barBg.Color = Theme.PanelSunken;
        barBg.BlocksHits = false;
        var fill = new Node("Fill", bar);
        fill.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.Pivot = Vector2.Zero;
        var fillImg = fill.AddComponent<Image>();
        fillImg.Color = Theme.Gold;
        fillImg.BlocksHits = false;
        _progress = bar;
        _progressFill = fill;

        _close = _ui.Button(card, "Close", "ad_close", ButtonStyle.Secondary, CloseFullScreen);
        _closeText = _close.Node.GetComponentInChildren<Label>(true)!;

        _layoutFull = m =>
        {
            bool rewarded = _showing == AdFormat.Rewarded;
            float w = MathF.Min(m.Width - 2 * m.Gap, m.Portrait ? m.Width * 0.92f : m.Height * 1.25f);
            float pad = m.Padding;
            float top = pad + m.ButtonHeight + m.Gap;
            float artW = MathF.Min(w - 2 * pad, m.Height * 0.45f * 1.6f);
            float artH = artW / 1.6f;
            float titleH = m.Title * 1.5f, bodyH = m.Body * 2.8f;
            float statusH = m.Body * 1.6f, barH = m.Body * 0.6f;
            // The card is as tall as what it shows: the rewarded card adds its status line and progress bar.
            float content = top + artH + m.Gap + titleH + bodyH + pad + (rewarded ? statusH + m.Gap + barH + m.Gap : 0);
            float h = MathF.Min(m.Height - 2 * m.Gap, content);
            card.SizeDelta = new Vector2(w, h);
            TopLeft(art, (w - artW) / 2, top, artW, artH, card);
            _fullArt.CornerRadius = m.Corner;
            float y = top + artH + m.Gap;
            TopLeft(title.Node, pad, y, w - 2 * pad, titleH, card);
            y += titleH;
            TopLeft(body.Node, pad * 1.5f, y, w - 3 * pad, bodyH, card);
            body.VerticalAlign = VerticalAlign.Top;
            TopLeft(_status.Node, pad, h - pad - barH - m.Gap - statusH, w - 2 * pad, statusH, card);
            TopLeft(bar, pad, h - pad - barH, w - 2 * pad, barH, card);
            barBg.CornerRadius = barH / 2;
            fillImg.CornerRadius = barH / 2;
            float closeW = MathF.Max(m.ButtonHeight * 2.6f, m.ButtonText * 7);
            TopLeft(_close.Node, w - pad - closeW, pad, closeW, m.ButtonHeight, card);
            PlaceTag(tag, pad, h - pad, m.ButtonHeight * 0.6f);
        };
        _ui.OnResize(m => _layoutFull(m));
        full.SetActive(false);
        _full = full;
    }

    /// <summary>The full-screen card's picture takes up to a few tenths of a second to draw: it is drawn on a worker
    /// while the ad loads, at the size the card has now.</summary>
    public void Prepare(HouseAdCard card)
    {
        var size = _full.Find("Card/Art")!.SizeDelta;
        int w = Math.Max(16, (int)size.X), h = Math.Max(16, (int)size.Y);
        _ = Task.Run(() =>
        {
            try { HouseAdCards.Art(card, w, h); }
            catch (Exception) { } // drawn again on the main loop when the card opens
        });
    }

    public void ShowInterstitial(HouseAd ad, double closableAfter, Action closed) =>
        Open(ad, AdFormat.Interstitial, closableAfter, _ => closed());

    public void ShowRewarded(HouseAd ad, double seconds, Action<bool> closed) =>
        Open(ad, AdFormat.Rewarded, seconds, closed);

    private void Open(HouseAd ad, AdFormat format, double seconds, Action<bool> closed)
    {
        _showing = format;
        _length = seconds;
        _openedAt = Time.Time;
        _ended = false;
        _onClosed = closed;
        _fullTitle.Key = ad.Card.TitleKey;
        _fullBody.Key = ad.Card.BodyKey;
        var art = _full.Find("Card/Art")!;
        _fullArt.Picture = HouseAdCards.Art(ad.Card, Math.Max(16, (int)art.SizeDelta.X), Math.Max(16, (int)art.SizeDelta.Y));
        _layoutFull(_ui.Metrics);
        _progress.SetActive(format == AdFormat.Rewarded);
        _status.Node.SetActive(format == AdFormat.Rewarded);
        _full.SetActive(true);
        Refresh();
    }

    /// <summary>Seconds the open full-screen ad has left before it can be closed (interstitial) or rewards (rewarded).</summary>
    public double Remaining => _full.ActiveSelf ? Math.Max(0, _length - (Time.Time - _openedAt)) : 0;

    protected override void Update()
    {
        if (_full.ActiveSelf) Refresh();
    }

    private void Refresh()
    {
        double left = Remaining;
        if (left <= 0 && !_ended) _ended = true;
        int whole = (int)Math.Ceiling(left);
        string Phrase(string key) => _phrases?.Get(key) ?? key;
        if (_showing == AdFormat.Interstitial)
        {
            // The close button only works once the card has been up for its time.
            _close.Interactable = _ended;
            _closeText.Text = _ended ? Phrase("ad_close") : string.Format(CultureInfo.InvariantCulture, Phrase("ad_close_in"), whole);
        }
        else
        {
            _close.Interactable = true;
            _closeText.Text = Phrase("ad_close");
            _status.Text = _ended ? Phrase("ad_reward_done") : string.Format(CultureInfo.InvariantCulture, Phrase("ad_reward_in"), whole);
            _status.Color = _ended ? Theme.Win : Theme.Accent;
            float share = _length <= 0 ? 1 : (float)Math.Clamp(1 - left / _length, 0, 1);
            _progressFill.SizeDelta = new Vector2(_progress.SizeDelta.X * share, 0);
        }
    }

    /// <summary>Closes the full-screen ad (its close button); a rewarded ad closed before its end earns nothing.</summary>
    public void CloseFullScreen()
    {
        if (!_full.ActiveSelf) return;
        if (_showing == AdFormat.Interstitial && !_ended) return;
        bool watched = _ended;
        _full.SetActive(false);
        var done = _onClosed;
        _onClosed = null;
        done?.Invoke(watched);
    }

    // ------------------------------------------------------------------ helpers

    private Node Tag(Node parent)
    {
        var tag = new Node("Tag", parent);
        var img = tag.AddComponent<Image>();
        img.Color = Theme.Gold;
        img.BlocksHits = false;
        var text = _ui.Phrase(tag, "Text", "ad_tag", TextRole.Small, Theme.Ink, HorizontalAlign.Center);
        text.Bold = true;
        text.WordWrap = false;
        text.VerticalAlign = VerticalAlign.Middle;
        // The chip is as wide as the word in the current language.
        tag.AddComponent<FollowText>().Apply = () =>
        {
            float h = tag.SizeDelta.Y;
            tag.SizeDelta = new Vector2(text.PreferredWidth + h * 0.9f, h);
        };
        return tag;
    }

    // The tag's top-left corner (or, with rightMiddle, the middle of its right edge) at (x, y) from the parent's
    // lower-left corner; its height h, its width the word's.
    private static void PlaceTag(Node tag, float x, float top, float h, bool rightMiddle = false)
    {
        h = MathF.Max(h, Theme.MinTextSize + 6);
        float w = h * 3.4f;
        tag.SetAnchors(Vector2.Zero, Vector2.Zero);
        tag.Pivot = rightMiddle ? new Vector2(1, 0.5f) : new Vector2(0, 1);
        tag.SizeDelta = new Vector2(w, h);
        tag.AnchoredPosition = new Vector2(x, top);
        if (tag.GetComponent<Image>() is { } img) img.CornerRadius = h / 2;
        if (tag.GetComponentInChildren<Label>(true) is { } l)
        {
            l.AutoSize = false;
            l.FontSize = MathF.Max(Theme.MinTextSize, MathF.Round(h * 0.66f));
        }
    }

    // A box by its lower-left corner in the parent, bottom-anchored.
    private static void Place(Node n, float x, float y, float w, float h)
    {
        n.SetAnchors(Vector2.Zero, Vector2.Zero);
        n.Pivot = Vector2.Zero;
        n.SizeDelta = new Vector2(MathF.Max(0, w), MathF.Max(0, h));
        n.AnchoredPosition = new Vector2(x, y);
    }

    // A box by its top-left corner, measured down from the parent's top edge.
    private static void TopLeft(Node n, float x, float yDown, float w, float h, Node parent)
    {
        n.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        n.Pivot = new Vector2(0, 1);
        n.SizeDelta = new Vector2(MathF.Max(0, w), MathF.Max(0, h));
        n.AnchoredPosition = new Vector2(x, -yDown);
    }
}
