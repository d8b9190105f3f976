using System.Numerics;
using Scopa.Engine.Audio;
using Scopa.Game.Assets;
using Scopa.Engine.Layout;
using Scopa.Engine.Localization;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Tweens;
using Scopa.Engine.Widgets;

namespace Scopa.Game.UI;

/// <summary>How a button looks: the accent for main actions, ivory for the rest, plain text for light ones.</summary>
public enum ButtonStyle { Primary, Secondary, Gold, Ghost, Danger }

/// <summary>
/// Builders of the shared look for one screen: panels, buttons, switches, titles and texts that follow the window's
/// size and the current language. Make one per screen with the screen's root node.
/// </summary>
public sealed class UiKit
{
    public UiScale Scale { get; }
    public Localizer? Localizer { get; }

    /// <param name="root">The screen's root; it receives the <see cref="UiScale"/> that drives the sizes.</param>
    /// <param name="localizer">The phrase table for texts given by key; null shows keys as typed.</param>
    public UiKit(Node root, Localizer? localizer)
    {
        Scale = root.GetComponent<UiScale>() ?? root.AddComponent<UiScale>();
        Localizer = localizer;
    }

    public UiMetrics Metrics => Scale.Metrics;

    /// <summary>Called after an overlay was closed by its own close or OK button.</summary>
    public Action<Node>? OverlayClosed { get; set; }

    /// <summary>Hides an overlay as its close button does.</summary>
    public void Close(Node overlay)
    {
        overlay.SetActive(false);
        OverlayClosed?.Invoke(overlay);
    }

    /// <summary>Registers a size rule: called now and after every resize.</summary>
    public void OnResize(Action<UiMetrics> apply) => Scale.OnResize(apply);

    // ------------------------------------------------------------------ nodes

    /// <summary>An empty node stretched over its parent.</summary>
    public static Node Fill(Node parent, string name)
    {
        var n = new Node(name, parent);
        n.Stretch();
        return n;
    }

    /// <summary>An empty node anchored by fractions of its parent.</summary>
    public static Node Area(Node parent, string name, float xMin, float yMin, float xMax, float yMax)
    {
        var n = new Node(name, parent);
        n.AnchorMin = new Vector2(xMin, yMin);
        n.AnchorMax = new Vector2(xMax, yMax);
        n.OffsetMin = Vector2.Zero;
        n.OffsetMax = Vector2.Zero;
        return n;
    }

    /// <summary>Gives a node a fixed preferred height in a column (a rule of the metrics).</summary>
    public LayoutElement Height(Node node, Func<UiMetrics, float> height)
    {
        var le = node.GetComponent<LayoutElement>() ?? node.AddComponent<LayoutElement>();
        OnResize(m =>
        {
            float h = height(m);
            le.PreferredHeight = h;
            node.SizeDelta = new Vector2(node.SizeDelta.X, h);
        });
        return le;
    }

    /// <summary>Makes a node share a row's width by <paramref name="weight"/> (its own width is not asked for).</summary>
    public static LayoutElement Flex(Node node, float weight = 1)
    {
        var le = node.GetComponent<LayoutElement>() ?? node.AddComponent<LayoutElement>();
        le.PreferredWidth = 0;
        le.FlexibleWidth = weight;
        return le;
    }

    /// <summary>A row node in a column: its height follows <paramref name="height"/>, its children share its width.</summary>
    public Node RowNode(Node parent, string name, Func<UiMetrics, float> height, float gapFactor = 1)
    {
        var n = new Node(name, parent);
        Row(n, gapFactor);
        Height(n, height);
        return n;
    }

    // ------------------------------------------------------------------ surfaces

    /// <summary>An ivory panel with rounded corners and a soft shadow.</summary>
    public Image Panel(Node parent, string name, Color? color = null, bool shadow = true)
    {
        var n = new Node(name, parent);
        n.Stretch();
        var img = n.AddComponent<Image>();
        img.Color = color ?? Theme.Panel;
        OnResize(m =>
        {
            img.CornerRadius = m.Corner;
            if (shadow)
            {
                img.ShadowColor = Theme.Shadow;
                img.ShadowSize = m.Corner * 1.1f;
                img.ShadowOffset = new Vector2(0, m.Corner * 0.35f);
            }
        });
        return img;
    }

    // ------------------------------------------------------------------ text

    /// <summary>A label stretched over its node; its size follows <paramref name="role"/>.</summary>
    public Label Text(Node parent, string name, string text, TextRole role = TextRole.Body, Color? color = null,
        HorizontalAlign align = HorizontalAlign.Center, VerticalAlign valign = VerticalAlign.Middle, bool fit = true)
    {
        var n = new Node(name, parent);
        n.Stretch();
        var label = n.AddComponent<Label>();
        label.Text = text;
        label.Color = color ?? Theme.Ink;
        label.HorizontalAlign = align;
        label.VerticalAlign = valign;
        label.Bold = role is TextRole.Title or TextRole.Button or TextRole.Display;
        OnResize(m =>
        {
            float size = m.SizeOf(role);
            label.FontSize = size;
            label.AutoSize = fit;
            label.AutoSizeMin = Theme.MinTextSize;
            label.AutoSizeMax = size;
        });
        return label;
    }

    /// <summary>A label that shows the phrase <paramref name="key"/> in the current language.</summary>
    public Label Phrase(Node parent, string name, string key, TextRole role = TextRole.Body, Color? color = null,
        HorizontalAlign align = HorizontalAlign.Center, VerticalAlign valign = VerticalAlign.Middle, bool fit = true,
        Func<string, string>? format = null)
    {
        var label = Text(parent, name, key, role, color, align, valign, fit);
        Localize(label, key, format);
        return label;
    }

    /// <summary>Binds an existing label to a phrase.</summary>
    public LocalizedLabel? Localize(Label label, string key, Func<string, string>? format = null) =>
        Localizer is null ? null : label.Node.Localize(key, format, Localizer);

    /// <summary>A panel title: bold, title size, ink colour.</summary>
    public Label Title(Node parent, string name, string key, Color? color = null) =>
        Phrase(parent, name, key, TextRole.Title, color ?? Theme.Ink);

    // ------------------------------------------------------------------ controls

    /// <summary>
    /// A button with a phrase on it (<paramref name="key"/>; a text shown as typed when <paramref name="literal"/>).
    /// At least 44 px tall; hover lightens, press darkens and shrinks, disabled fades.
    /// </summary>
    public Button Button(Node parent, string name, string key, ButtonStyle style, Action? onClick, bool literal = false,
        TextRole role = TextRole.Button)
    {
        var n = new Node(name, parent);
        n.Stretch();
        var img = n.AddComponent<Image>();
        var (fill, ink) = Colours(style);
        img.Color = fill;
        var button = n.AddComponent<Button>();
        button.TargetGraphic = img;
        n.AddComponent<Scopa.Game.Services.ButtonClickSound>();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        var label = Text(n, "Text", literal ? key : "", role, ink);
        // One line: a long text shrinks to fit rather than breaking a word.
        label.WordWrap = false;
        if (!literal) Localize(label, key);
        label.Bold = style != ButtonStyle.Ghost || role == TextRole.Button;
        OnResize(m =>
        {
            img.CornerRadius = m.Corner;
            if (style is ButtonStyle.Primary or ButtonStyle.Gold or ButtonStyle.Danger)
            {
                img.ShadowColor = new Color(0, 0, 0, 70);
                img.ShadowSize = m.Corner;
                img.ShadowOffset = new Vector2(0, m.Corner * 0.3f);
            }
            float pad = m.Padding * 0.5f;
            label.Node.OffsetMin = new Vector2(pad, 2);
            label.Node.OffsetMax = new Vector2(-pad, -2);
        });
        if (style == ButtonStyle.Ghost)
        {
            // A text-only button shows hover and press on its text.
            img.Color = Color.Transparent;
            button.TargetGraphic = label;
            button.HoverLighten = 0.35f;
        }
        return button;
    }

    /// <summary>The short click every button makes (on the effects channel, when the host has a mixer).</summary>
    public static void Click(Node node)
    {
        if (node.Host?.Services.TryGet<AudioMixer>() is { } mixer && GameSounds.TryGet(GameSounds.ButtonClick, out var clip))
            mixer.Play(clip, AudioChannel.Effects, 0.5f);
    }

    private static (Color Fill, Color Ink) Colours(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (Theme.Accent, Theme.InkOnAccent),
        ButtonStyle.Gold => (Theme.Gold, Theme.Ink),
        ButtonStyle.Danger => (Theme.Danger, Theme.InkOnAccent),
        ButtonStyle.Ghost => (Color.Transparent, Theme.Accent),
        _ => (Theme.Secondary, Theme.SecondaryInk),
    };

    /// <summary>A round icon-like button showing a short text (×, ‹, ›).</summary>
    public Button RoundButton(Node parent, string name, string glyph, ButtonStyle style, Action? onClick)
    {
        var b = Button(parent, name, glyph, style, onClick, literal: true, role: TextRole.Title);
        OnResize(m =>
        {
            if (b.Node.GetComponent<Image>() is { } img) img.CornerRadius = m.ButtonHeight / 2;
        });
        return b;
    }

    /// <summary>An on/off switch (a track twice as wide as it is tall) raising <paramref name="changed"/> on clicks.</summary>
    public Switch Switch(Node parent, string name, Action<bool>? changed)
    {
        var n = new Node(name, parent);
        var track = n.AddComponent<Image>();
        var button = n.AddComponent<Button>();
        button.TargetGraphic = track;
        var knob = new Node("Knob", n);
        var knobImg = knob.AddComponent<Image>();
        knobImg.Color = Color.White;
        knobImg.BlocksHits = false;
        n.AddComponent<Scopa.Game.Services.ButtonClickSound>();
        var sw = n.AddComponent<Switch>();
        sw.Track = track;
        sw.Knob = knob;
        if (changed is not null) sw.OnValueChanged.AddListener(changed);
        OnResize(m =>
        {
            float h = MathF.Max(Theme.MinButtonHeight * 0.75f, m.ButtonHeight * 0.62f);
            n.SizeDelta = new Vector2(h * 2, h);
            track.CornerRadius = h / 2;
            knob.SizeDelta = new Vector2(h * 0.8f, h * 0.8f);
            knobImg.CornerRadius = h * 0.4f;
            knobImg.ShadowColor = new Color(0, 0, 0, 60);
            knobImg.ShadowSize = h * 0.12f;
        });
        return sw;
    }

    /// <summary>A volume slider across its parent's width: a rounded track, the filled part in the accent colour, a
    /// round knob.</summary>
    public Slider Slider(Node parent, string name, Action<float>? released)
    {
        var n = new Node(name, parent);
        n.AnchorMin = new Vector2(0, 0.5f);
        n.AnchorMax = new Vector2(1, 0.5f);
        n.Pivot = new Vector2(0.5f, 0.5f);
        var track = n.AddComponent<Image>();
        track.Color = new Color(190, 178, 156);
        var fill = new Node("Fill", n);
        var fillImg = fill.AddComponent<Image>();
        fillImg.Color = Theme.Win;
        fillImg.BlocksHits = false;
        var knob = new Node("Knob", n);
        knob.Pivot = new Vector2(0.5f, 0.5f);
        var knobImg = knob.AddComponent<Image>();
        knobImg.Color = Color.White;
        knobImg.BlocksHits = false;
        var slider = n.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Knob = knob;
        if (released is not null) slider.OnReleased.AddListener(released);
        OnResize(m =>
        {
            float h = MathF.Max(Theme.MinButtonHeight * 0.5f, m.ButtonHeight * 0.4f);
            // Room at both ends for the knob, which stands out of the track.
            n.SizeDelta = new Vector2(-h * 0.8f, h);
            track.CornerRadius = fillImg.CornerRadius = h / 2;
            knob.SizeDelta = new Vector2(h * 1.3f, h * 1.3f);
            knobImg.CornerRadius = h * 0.65f;
            knobImg.ShadowColor = new Color(0, 0, 0, 60);
            knobImg.ShadowSize = h * 0.15f;
        });
        return slider;
    }

    // ------------------------------------------------------------------ layout

    /// <summary>A column that lays its children top to bottom, widths filled, spaced by the gap.</summary>
    public ColumnLayout Column(Node node, float gapFactor = 1, float paddingFactor = 0, ChildAlignment align = ChildAlignment.UpperCenter)
    {
        var col = node.AddComponent<ColumnLayout>();
        col.ControlChildWidth = true;
        col.ChildForceExpandWidth = true;
        col.ChildAlignment = align;
        OnResize(m =>
        {
            col.Spacing = m.Gap * gapFactor;
            col.Padding = Padding.All(m.Padding * paddingFactor);
        });
        return col;
    }

    /// <summary>A row that shares its width among its children, heights filled.</summary>
    public RowLayout Row(Node node, float gapFactor = 1, bool expand = true)
    {
        var row = node.AddComponent<RowLayout>();
        row.ControlChildWidth = expand;
        row.ChildForceExpandWidth = expand;
        row.ControlChildHeight = true;
        row.ChildForceExpandHeight = true;
        row.ChildAlignment = ChildAlignment.MiddleCenter;
        OnResize(m => row.Spacing = m.Gap * gapFactor);
        return row;
    }

    // ------------------------------------------------------------------ overlays

    /// <summary>
    /// A modal panel: a dimming scrim over the whole screen and a centred ivory card with a title and a close
    /// button. <paramref name="size"/> gives the card's width and height for the window. Returns the overlay node
    /// (the one to show and hide); <paramref name="body"/> receives the card's content area.
    /// </summary>
    /// <summary>
    /// The height at the top of the window that panels keep clear of (the menu's coin counter lives there); null:
    /// a panel may use the whole height.
    /// </summary>
    public Func<UiMetrics, float>? ReservedTop { get; set; }

    public Node Overlay(Node parent, string name, string titleKey, Func<UiMetrics, Vector2> size, out Node body,
        Action? onClose = null, bool closeButton = true)
    {
        var overlay = Fill(parent, name);
        var scrim = overlay.AddComponent<Image>();
        scrim.Color = Theme.Scrim;
        var card = new Node("Card", overlay);
        card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 0.5f);
        var group = card.AddComponent<CanvasGroup>();
        Panel(card, "Surface");
        var title = Title(card, "Title", titleKey);
        title.Node.AnchorMin = new Vector2(0, 1);
        title.Node.AnchorMax = new Vector2(1, 1);
        body = new Node("Body", card);
        body.AnchorMin = Vector2.Zero;
        body.AnchorMax = Vector2.One;
        Button? close = null;
        if (closeButton)
        {
            close = RoundButton(card, "Close", "×", ButtonStyle.Secondary, onClose ?? (() => Close(overlay)));
            close.Node.AnchorMin = close.Node.AnchorMax = new Vector2(1, 1);
        }
        var bodyNode = body;
        var fit = ReservedTop is { } reserved ? overlay.AddComponent<ClearOfTop>() : null;
        OnResize(m =>
        {
            var s = size(m);
            card.SizeDelta = new Vector2(MathF.Min(s.X, m.Width - 2 * m.Gap), MathF.Min(s.Y, m.Height - 2 * m.Gap));
            if (fit is not null && ReservedTop is { } top) fit.Set(card, s.Y, top(m), m.Gap);
            float pad = m.Padding, head = m.Title * 1.6f;
            float side = closeButton ? m.ButtonHeight + pad : pad;
            title.Node.OffsetMin = new Vector2(side, -pad - head);
            title.Node.OffsetMax = new Vector2(-side, -pad);
            bodyNode.OffsetMin = new Vector2(pad, pad);
            bodyNode.OffsetMax = new Vector2(-pad, -pad - head - m.Gap);
            if (close is not null)
            {
                float b = m.ButtonHeight;
                close.Node.SizeDelta = new Vector2(b, b);
                close.Node.AnchoredPosition = new Vector2(-pad * 0.6f - b / 2, -pad * 0.6f - b / 2);
            }
        });
        overlay.AddComponent<PopIn>().Group = group;
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// Makes the labels of the given buttons share one font size (the one of <paramref name="role"/>, or smaller
    /// when one of them would not fit).
    /// </summary>
    public UniformText SameSize(Node owner, TextRole role, IEnumerable<Button> buttons)
    {
        var uniform = owner.AddComponent<UniformText>();
        foreach (var b in buttons)
            if (b.Node.GetComponentInChildren<Label>(true) is { } l) uniform.Add(l);
        OnResize(m => uniform.Nominal = m.SizeOf(role));
        return uniform;
    }

    /// <summary>Shows a panel (with its opening motion when it has one).</summary>
    public static void Show(Node? panel) => panel?.SetActive(true);

    /// <summary>Sets the text of a label on the node, or on its first child that has one.</summary>
    public static void SetText(Node? node, string text)
    {
        if (node is null) return;
        var label = node.GetComponent<Label>() ?? node.GetComponentInChildren<Label>(true);
        if (label is not null) label.Text = text;
    }
}

/// <summary>Opens a panel with a short ease-out motion: it fades in and grows from 94 % to full size.</summary>
public sealed class PopIn : Component
{
    public CanvasGroup? Group { get; set; }

    protected override void OnEnable()
    {
        var target = Group?.Node ?? Node;
        Host.Tweens.KillAll(target);
        target.UniformScale = 0.94f;
        Host.Tweens.Scale(target, 1f, Theme.MotionSeconds).SetEase(Ease.OutCubic);
        if (Group is not null)
        {
            Group.Alpha = 0;
            Host.Tweens.Fade(Group, 1f, Theme.MotionSeconds).SetEase(Ease.OutCubic);
        }
    }
}

/// <summary>
/// Keeps a panel's card below the band at the top of the window that stays visible (the coin counter): the card
/// keeps the height it wants where the overlay has room, and is otherwise made shorter and moved down, within the
/// overlay as it is now (a banner along the bottom makes the overlay shorter).
/// </summary>
public sealed class ClearOfTop : Component
{
    Node? card;
    float wanted, top, gap;

    public void Set(Node card, float wanted, float top, float gap)
    {
        this.card = card;
        this.wanted = wanted;
        this.top = top;
        this.gap = gap;
        Apply();
    }

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (card is null) return;
        float room = Node.Size.Y;
        if (room <= 0) return;
        float h = MathF.Min(wanted, room - top - gap);
        if (h < 1) return;
        // Centred in the overlay, or moved down just enough to clear the band.
        float freeAbove = (room - h) / 2;
        float y = freeAbove >= top ? 0 : -(top - freeAbove);
        if (MathF.Abs(card.SizeDelta.Y - h) > 0.01f) card.SizeDelta = new Vector2(card.SizeDelta.X, h);
        if (MathF.Abs(card.AnchoredPosition.Y - y) > 0.01f) card.AnchoredPosition = new Vector2(card.AnchoredPosition.X, y);
    }
}
