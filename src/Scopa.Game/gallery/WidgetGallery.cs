/*
 * Builds a showcase scene of six titled panels, three across and two down, in which live widgets
 * react to the pointer, the keyboard and time. Register hands the host a builder; when the scene
 * is asked for, Build lays the felt, adds a scaled canvas, splits it into cells, and has Section
 * frame each cell and return a body node that one panel method fills. The panel methods share no
 * fields: what they must remember lives in locals captured by their event listeners. Bodies
 * already hang under the host's root when they are filled, which MotionPanel needs because it
 * starts its tweens through the body's host. DesignCanvas refits the canvas whenever the window
 * size changes, so the panels can be written in fixed design units.
 */
using System.Globalization;
using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Layout;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Tweens;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets;
using Scopa.Game.Assets.Art;
using static Scopa.Game.Gallery.GalleryLook;

using Scopa.Game.UI;

namespace Scopa.Game.Gallery;

/// <summary>
/// A review scene that shows every widget of the engine at work on the table's felt: labels with rich text and
/// wrapping, buttons in each state, toggles, a drop-down, text fields, a scroll view, layout groups with overlapping
/// cards, tinted and turning pictures, tweens, a named animation state and a sound player. Everything is laid out on a canvas 720 units high that is scaled to the window's height.
/// </summary>
public static partial class WidgetGallery
{
    public const string SceneName = "widget_gallery";

    /// <summary>Registers the gallery scene with the host's scenes.</summary>
    public static void Register(EngineHost host) => host.Scenes.Register(SceneName, ctx => Build(ctx.Host));

    /// <summary>Builds the gallery under the host's root and returns its top node.</summary>
    public static Node Build(EngineHost host)
    {
        var top = host.Root.CreateChild("WidgetGallery");
        top.Stretch();
        // The felt hangs from the top node and not from the canvas, so it stretches over the
        // window without taking part in the canvas's scaling. It is created first, and it lets
        // hits through because it is only a backdrop.
        var felt = Fill(top, "Felt").AddComponent<Image>();
        felt.Picture = FeltPicture();
        felt.BlocksHits = false;

        var canvas = top.CreateChild("Canvas");
        // This component owns the canvas node's anchors, pivot, size, position and scale and
        // rewrites them when the window changes, so values set here by hand would be lost.
        canvas.AddComponent<DesignCanvas>();

        var title = Place(canvas, "Title", 36, 18, 900, 44);
        var t = Text(title, "Scopa · widget gallery", Title, Theme.Panel, bold: true, wrap: false);
        t.ShadowColor = new Color(0, 0, 0, 90);
        Text(Place(canvas, "Subtitle", 38, 60, 900, 24),
            "Every widget of the engine at work. Hover and press the buttons, type in the field, scroll the lists.",
            Small, new Color(222, 236, 224), wrap: false);

        var grid = Fill(canvas, "Grid");
        // The top 96 units stay free for the title and the subtitle, which ends at 60 + 24 = 84.
        grid.SetOffsets(new Vector2(28, 22), new Vector2(-28, -96));
        var cells = new Node[6];
        for (int i = 0; i < 6; i++)
        {
            // Cells run left to right, top row first: i = 4 gives column 1, row 1, so anchors
            // (1/3, 0) to (2/3, 0.5). Row 0 is the upper one because anchors count upwards from
            // the bottom.
            int col = i % 3, row = i / 3;
            var cell = grid.CreateChild($"Cell{i}");
            cell.SetAnchors(new Vector2(col / 3f, row == 0 ? 0.5f : 0f), new Vector2((col + 1) / 3f, row == 0 ? 1f : 0.5f));
            // Each inner edge gives up 10 units, which makes gutters of 20 between neighbours,
            // while outer edges stay flush with the grid. Cell 4 is inset 10 left, 10 right and 10
            // at the top, but 0 at the bottom.
            cell.SetOffsets(new Vector2(col == 0 ? 0 : 10, row == 0 ? 10 : 0), new Vector2(col == 2 ? 0 : -10, row == 0 ? 0 : -10));
            cells[i] = cell;
        }

        // Each section is framed before its panel method runs, since that method draws only into
        // the body it is given. The calls do not depend on each other; the index into cells alone
        // decides where a panel appears.
        LabelsPanel(Section(cells[0], "Labels", "rich text, wrapping, alignment"));
        ButtonsPanel(Section(cells[1], "Buttons", "normal, hover, pressed, disabled"));
        ChoicesPanel(Section(cells[2], "Toggles and choices", "toggle group, drop-down of 241"));
        EntryPanel(Section(cells[3], "Text field and scroll view", "caret, selection, wheel and drag"));
        LayoutPanel(Section(cells[4], "Rows and columns", "spacing below zero overlaps the cards"));
        MotionPanel(Section(cells[5], "Pictures and motion", "tint, rotation, tweens"));
        return top;
    }

    /// <summary>An ivory panel with a heading; returns the node that holds the panel's body.</summary>
    private static Node Section(Node cell, string heading, string note)
    {
        var panel = Fill(cell, "Panel");
        Panel(panel, Theme.Panel);
        var band = Place(panel, "Accent", 0, 0, 6, 40);
        band.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        var bandImg = band.AddComponent<Image>();
        bandImg.Color = Theme.Accent;
        bandImg.CornerRadius = 3;
        // These offsets replace the rectangle given to Place: measured from the panel's top left
        // corner, the bar ends up 5 wide and 30 high.
        band.SetOffsets(new Vector2(14, -50), new Vector2(19, -20));
        var head = Place(panel, "Heading", 28, 14, 400, 30);
        Text(head, heading, Heading, Theme.Ink, bold: true, wrap: false);
        var noteNode = panel.CreateChild("Note");
        noteNode.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        noteNode.SetOffsets(new Vector2(28, -62), new Vector2(-20, -40));
        Text(noteNode, note, Small, Theme.InkMuted, wrap: false);
        var body = panel.CreateChild("Body");
        body.Stretch();
        // The body starts 70 units below the panel's top, clear of the note that ends at 62. At a
        // canvas of 1280 × 720 a middle cell's body is 388 - 40 = 348 wide and 291 - 86 = 205
        // high; the fixed positions in the panel methods have to fit into that.
        body.SetOffsets(new Vector2(20, 16), new Vector2(-20, -70));
        return body;
    }

    /// <summary>
    /// Stacks its samples from the top at 0 to 26, 32 to 112 and 116 to 140 units, and pins the
    /// alignment boxes to the bottom 44. In a body 205 high the boxes begin at 161, so about 20
    /// units are left before text and boxes meet.
    /// </summary>
    private static void LabelsPanel(Node body)
    {
        var coin = CoinPicture();
        var rich = Place(body, "RichText", 0, 0, 360, 26);
        rich.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rich.SetOffsets(new Vector2(0, -26), new Vector2(0, 0));
        var rl = Text(rich, "<b>Bold</b>, <color=#C8482C>colour</color>, <color=#2E7D4F><b>both</b></color> and coins <sprite=0> 120", Body);
        // The sprite tag in the text picks its picture by index from this array, so index 0 needs
        // at least one entry here.
        rl.Sprites = [new Sprite(coin)];

        var para = body.CreateChild("Wrapped");
        para.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        para.SetOffsets(new Vector2(0, -112), new Vector2(0, -32));
        Text(para,
            "Una carta prende la carta di pari valore, oppure più carte la cui somma è uguale al suo valore. " +
            "Prendere tutte le carte dal tavolo è una scopa: vale un punto.",
            Small + 1, Theme.Ink);

        var langs = body.CreateChild("Languages");
        langs.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        langs.SetOffsets(new Vector2(0, -140), new Vector2(0, -116));
        Text(langs, "¿Dónde está? · Não é só · Perché sì · Well played!", Small, Theme.InkMuted, wrap: false);

        string[] names = ["Left", "Centre", "Right"];
        HorizontalAlign[] aligns = [HorizontalAlign.Left, HorizontalAlign.Center, HorizontalAlign.Right];
        for (int i = 0; i < 3; i++)
        {
            var box = body.CreateChild("Align" + names[i]);
            box.SetAnchors(new Vector2(i / 3f, 0), new Vector2((i + 1) / 3f, 0));
            // Inner edges give up 4 units each, so the three boxes stand 8 apart and still share
            // the full width.
            box.SetOffsets(new Vector2(i == 0 ? 0 : 4, 0), new Vector2(i == 2 ? 0 : -4, 44));
            Panel(box, Theme.PanelSunken, 8, shadow: false);
            Text(Fill(box, "Text", 6), names[i], Small, Theme.Ink, bold: i == 1, aligns[i], VerticalAlign.Middle, wrap: false);
        }
    }

    private static void ButtonsPanel(Node body)
    {
        var play = Place(body, "Play", 0, 0, 160, 48);
        var playButton = MakeButton(play, "Gioca", Theme.Accent, Color.White);
        var counter = Place(body, "Clicks", 176, 0, 200, 48);
        var counterLabel = Text(counter, "Clicked 0 times", Body, Theme.InkMuted, v: VerticalAlign.Middle, wrap: false);
        // The listener captures this local, so the count lives as long as the button does. The
        // other two buttons overwrite the label but not the count: two clicks here, one on
        // "Regole" and one more here show "Clicked 3 times".
        int clicks = 0;
        playButton.OnClick.AddListener(() =>
        {
            clicks++;
            counterLabel.Text = clicks == 1 ? "Clicked once" : $"Clicked {clicks.ToString(CultureInfo.InvariantCulture)} times";
        });

        // The four looks side by side: a live button of each kind with its state held, the way the engine shows them.
        string[] states = ["Normal", "Hover", "Pressed", "Disabled"];
        for (int i = 0; i < 4; i++)
        {
            var n = body.CreateChild("State" + states[i]);
            n.SetAnchors(new Vector2(i / 4f, 0), new Vector2((i + 1) / 4f, 0));
            n.SetOffsets(new Vector2(i == 0 ? 0 : 4, 30), new Vector2(i == 3 ? 0 : -4, 78));
            var b = MakeButton(n, states[i], Theme.Gold, Theme.Ink);
            // The samples change the button's own target graphic, and take their values from the
            // button's settings, so they follow along if those settings change.
            var look = b.TargetGraphic!;
            switch (i)
            {
                case 1:
                    // A component that is switched off no longer reacts to the pointer, so the
                    // lightening written next stays on show. Left enabled, the button would manage
                    // its own look, as the "live" samples do.
                    b.Enabled = false;
                    look.StateLighten = b.HoverLighten;
                    break;
                case 2:
                    b.Enabled = false;
                    look.StateMultiply = b.PressedMultiply;
                    // The pressed look has two parts, a darker or lighter graphic and a scaled
                    // node, so both must be set to match a real press.
                    n.Scale = new Vector2(b.PressedScale, b.PressedScale);
                    break;
                case 3:
                    // Here the component stays enabled and only refuses input, so the button
                    // itself produces the disabled look; that is why its caption says "live" and
                    // not "held".
                    b.Interactable = false;
                    break;
            }
            var caption = Place(body, "StateNote" + states[i], 0, 0, 10, 10);
            caption.SetAnchors(new Vector2(i / 4f, 0), new Vector2((i + 1) / 4f, 0));
            caption.SetOffsets(new Vector2(0, 4), new Vector2(0, 26));
            Text(caption, i == 0 ? "live" : i == 3 ? "live" : "held", Small, Theme.InkMuted, h: HorizontalAlign.Center, wrap: false);
        }

        // The sound player: each of these buttons plays its cue once (silent where the machine has no sound).
        var sound = body.AddComponent<SoundPlayer>();
        // Both sound buttons share the one player on the body. Their listeners change the label
        // first and play only if the cue is found, so the label answers even when there is no
        // sound.
        var secondary = Place(body, "Secondary", 0, 58, 160, 44);
        var sec = MakeButton(secondary, "Regole", Theme.PanelSunken, Theme.Ink);
        sec.OnClick.AddListener(() =>
        {
            counterLabel.Text = "Rules opened, click played";
            if (GameSounds.TryGet(GameSounds.ButtonClick, out var click)) sound.PlayOneShot(click);
        });
        var coins = Place(body, "Coins", 176, 58, 180, 44);
        var coinsButton = MakeButton(coins, "+ 10 monete", Theme.Gold, Theme.Ink);
        coinsButton.OnClick.AddListener(() =>
        {
            counterLabel.Text = "Coins added, coin played";
            if (GameSounds.TryGet(GameSounds.Coin, out var coin)) sound.PlayOneShot(coin);
        });
    }

    private static void LayoutPanel(Node body)
    {
        var art = DeckArts.Get(0);
        int cw = 56, ch = 95;
        var hand = Place(body, "Hand", 0, 0, 240, ch);
        var row = hand.AddComponent<RowLayout>();
        // With cards 56 wide, a spacing of -28 starts each card 28 units after the one before,
        // hiding half of it. Seven cards take 56 + 6 × 28 = 224 units and fit the 240 of the hand.
        row.Spacing = -28;
        row.ChildAlignment = ChildAlignment.MiddleLeft;
        int[] cards = [0, 9, 18, 27, 28, 36, 39];
        foreach (var i in cards)
        {
            var c = hand.CreateChild(CardKey.CodeAt(i));
            c.SizeDelta = new Vector2(cw, ch);
            // The face is requested at twice the node's size, 112 × 190 for 56 × 95, so it has
            // pixels to spare when the canvas is scaled up.
            c.AddComponent<Image>().Picture = art.Face(i, cw * 2, ch * 2);
        }

        var chipsNode = Place(body, "Column", 0, 0, 100, 144);
        chipsNode.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        chipsNode.SetOffsets(new Vector2(-100, -144), new Vector2(0, 0));
        var column = chipsNode.AddComponent<ColumnLayout>();
        // Four chips of 30 with three gaps of 6 need 138 units, within the column's 144. A fifth
        // chip would need 174 and a taller node.
        column.Spacing = 6;
        column.ControlChildWidth = true;
        string[] chips = ["Primiera", "Settebello", "Denari", "Carte"];
        foreach (var name in chips)
        {
            var chip = chipsNode.CreateChild(name);
            chip.SizeDelta = new Vector2(100, 30);
            Panel(chip, name == "Settebello" ? Theme.Accent : Theme.PanelSunken, 15, shadow: false);
            Text(Fill(chip, "Text"), name, Small, name == "Settebello" ? Color.White : Theme.Ink, bold: true,
                HorizontalAlign.Center, VerticalAlign.Middle, wrap: false);
        }

        var table = body.CreateChild("TableRow");
        table.SetAnchors(new Vector2(0, 0), new Vector2(0, 0));
        // The pivot sits in the lower left corner like the anchors, and the cards are aligned low,
        // so the row rests on the bottom edge of the body whatever its height.
        table.Pivot = Vector2.Zero;
        table.SetOffsets(new Vector2(0, 0), new Vector2(300, 62));
        var spread = table.AddComponent<RowLayout>();
        spread.Spacing = 8;
        spread.ChildAlignment = ChildAlignment.LowerLeft;
        foreach (var i in new[] { 2, 13, 22, 31 })
        {
            var c = table.CreateChild(CardKey.CodeAt(i));
            c.SizeDelta = new Vector2(36, 61);
            c.AddComponent<Image>().Picture = art.Face(i, 72, 122);
        }
        Text(Place(body, "HandNote", 0, ch + 4, 300, 20), "a hand: spacing -28", Small, Theme.InkMuted, wrap: false);
    }

    private static void MotionPanel(Node body)
    {
        var art = DeckArts.Get(1);
        var coin = CoinPicture(96);
        Color[] tints = [Color.White, new Color(255, 190, 170), new Color(180, 210, 255)];
        for (int i = 0; i < 3; i++)
        {
            // A step of 52 for cards 46 wide leaves 6 between them: they start at 0, 52 and 104.
            var c = Place(body, "Tint" + i, i * 52, 8, 46, 78);
            var img = c.AddComponent<Image>();
            img.Picture = art.Face(CardKey.IndexOf(7, Suit.Denar), 104, 176);
            img.Color = tints[i];
        }
        var turned = Place(body, "Turned", 172, 10, 46, 78, centredPivot: true);
        // This resting angle is repeated in the first and last rotation keyframes below. Change
        // all three together, or the card jumps when the wiggle starts and stays at another angle
        // when it ends.
        turned.Rotation = -18;
        var turnedImage = turned.AddComponent<Image>();
        turnedImage.Picture = art.Face(CardKey.IndexOf(1, Suit.Coppe), 104, 176);
        // Named animation states: a click wiggles the card from the start of the state, every time.
        var animator = turned.AddComponent<Animator>();
        animator.AddState(new AnimationClip("wiggle")
            .Track(AnimatedProperty.Rotation, new Keyframe(0, -18), new Keyframe(0.12f, -4, Ease.OutQuad),
                new Keyframe(0.3f, -30, Ease.InOutQuad), new Keyframe(0.45f, -18, Ease.OutBack))
            .Track(AnimatedProperty.Scale, new Keyframe(0, 1), new Keyframe(0.15f, 1.12f, Ease.OutQuad), new Keyframe(0.45f, 1, Ease.OutQuad)));
        var cardButton = turned.AddComponent<Button>();
        // The picture doubles as the button's graphic, so the card itself is what shows hover and
        // press.
        cardButton.TargetGraphic = turnedImage;
        cardButton.OnClick.AddListener(() => animator.Play("wiggle"));

        var back = Place(body, "Back", 230, 10, 46, 78, centredPivot: true);
        back.Rotation = 12;
        back.AddComponent<Image>().Picture = art.Back(104, 176);

        var coinNode = Place(body, "Coin", 294, 22, 50, 50, centredPivot: true);
        coinNode.AddComponent<Image>().Picture = coin;
        // A whole turn at linear speed ends where it began, so the endless repeat shows no seam;
        // an eased curve would make the coin slow down once per turn. The host must not be null
        // here, so the body has to be attached to the scene first.
        body.Host!.Tweens.Rotate(coinNode, -360, 2.4f).SetEase(Ease.Linear).SetLoops(-1);

        var lane = body.CreateChild("Lane");
        lane.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        lane.SetOffsets(new Vector2(0, 0), new Vector2(0, 46));
        Panel(lane, Theme.PanelSunken, 10, shadow: false);
        var mover = Place(lane, "Mover", 6, 5, 36, 36);
        mover.AddComponent<Image>().Picture = coin;
        // Only X moves, as the target reuses the current Y. The target X is fixed at 300 while the
        // lane stretches with the body, so on a wider canvas the coin turns back further from the
        // right end.
        body.Host.Tweens.MoveAnchored(mover, new Vector2(300, mover.AnchoredPosition.Y), 1.6f)
            .SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.PingPong);
        var pulse = Place(body, "Pulse", 4, 102, 104, 34, centredPivot: true);
        Panel(pulse, Theme.Accent, 17, shadow: false);
        Text(Fill(pulse, "Text"), "Scopa!", Body, Color.White, bold: true, HorizontalAlign.Center, VerticalAlign.Middle, wrap: false);
        // Each direction takes 0.6 seconds, so a full beat lasts 1.2. The centred pivot makes the
        // label swell evenly on both sides.
        body.Host.Tweens.Scale(pulse, 1.12f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
        var tweenNote = body.CreateChild("TweenNote");
        tweenNote.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        // The note starts at 124 to clear the pulsing label: its right edge rests at 4 + 104 = 108
        // and reaches about 114 at a scale of 1.12.
        tweenNote.SetOffsets(new Vector2(124, -144), new Vector2(0, -98));
        Text(tweenNote, "tweens loop; click the cup to play its animation", Small, Theme.InkMuted, v: VerticalAlign.Middle);
    }
}

/// <summary>
/// Keeps its node a canvas of at least <see cref="DesignSize"/> units (1280 × 720 unless set) over the whole screen,
/// scaled to the window, so a gallery reads the same at any size.
/// </summary>
internal sealed class DesignCanvas : Component
{
    /// <summary>
    /// The screen size of the last layout. It starts at zero, so the first real size differs from
    /// it and gets laid out.
    /// </summary>
    private Vector2 _laidOutFor;

    /// <summary>
    /// Can be set only at construction, because Fit reacts to a new screen size and would not
    /// notice a new design size.
    /// </summary>
    public Vector2 DesignSize { get; init; } = new(GalleryLook.DesignWidth, GalleryLook.DesignHeight);

    protected override void Awake() => Fit();
    protected override void Update() => Fit();

    private void Fit()
    {
        var screen = Host.ScreenSize;
        // Fit is called on every update, and this test keeps an unchanged window from touching the
        // node.
        if (screen == _laidOutFor) return;
        _laidOutFor = screen;
        // Scaled so that at least the design size fits; the spare room in one direction widens or heightens the
        // canvas, so every panel keeps at least its designed size.
        float s = MathF.Max(0.1f, MathF.Min(screen.X / DesignSize.X, screen.Y / DesignSize.Y));
        Node.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        Node.Pivot = new Vector2(0.5f, 0.5f);
        // Dividing by the scale makes the scaled canvas cover the screen exactly. A 1920 × 1200
        // window gives the smaller of 1.5 and 1.67, so a canvas of 1280 × 800 units at scale 1.5.
        // The floor of 0.1 keeps the divisor above zero; in a window so small that it applies, the
        // canvas has fewer units than the design size.
        Node.SizeDelta = new Vector2(screen.X / s, screen.Y / s);
        Node.AnchoredPosition = Vector2.Zero;
        Node.Scale = new Vector2(s, s);
    }
}
