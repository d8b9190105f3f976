using System.Numerics;
using Scopa.Engine.Audio;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Game.Assets.Screens;

/// <summary>
/// The design of the menu screen "menu_scene": the background, the main menu and its panels, wired to the
/// <see cref="NetworkManager"/> on the screen's root. The panels are built in MenuScene.*.cs.
/// </summary>
public static partial class MenuScene
{
    public static void Register(EngineHost host) => host.Scenes.Register(ScopaApp.MenuScene, Build);

    public static void Build(SceneContext ctx)
    {
        var host = ctx.Host;
        Scopa.Game.Access.FocusNarration.Install(host);
        MenuPictures.Prepare(MenuServices.Settings(host).TryGetInt(NetworkManager.KeyDeckArt, out var deck) ? deck : 0);
        var localizer = MenuServices.Localizer(host);
        // The texts are bound while the screen is built, so the phrases must be there first.
        MenuServices.AddPhrases(localizer);

        var root = UiKit.Fill(ctx.Root, ScopaApp.MenuScene);
        var ui = new UiKit(root, localizer);
        var view = new MenuView { audio = host.Services.TryGet<AudioMixer>(), music = GameSounds.TryGet(GameSounds.Music, out var clip) ? clip : null };
        var b = new Builder(root, ui, view);
        b.BuildAll();

        // Private messages are taken on every screen from now on.
        Social.MessageService.For(host);

        var manager = root.AddComponent<NetworkManager>();
        manager.View = view;
        b.Wire(manager);
    }

    /// <summary>Builds the screen's nodes into a <see cref="MenuView"/>, then binds the controls to the controller.</summary>
    private sealed partial class Builder(Node root, UiKit ui, MenuView view)
    {
        private NetworkManager M => _manager ?? throw new InvalidOperationException("the menu's controller is not wired yet");
        private NetworkManager? _manager;

        /// <summary>Calls the controller when the control is used (the controller exists once the screen is built).</summary>
        private Action Call(Action<NetworkManager> action) => () => action(M);

        public void Wire(NetworkManager manager)
        {
            _manager = manager;
            // A panel opened in place of the main menu (on the return from a match) gives the menu back when closed.
            ui.OverlayClosed = _ =>
            {
                if (view.MainMenupanel is { ActiveSelf: false } menu && view.Slides_presentazione is not { ActiveSelf: true })
                    menu.SetActive(true);
            };
        }

        public void BuildAll()
        {
            // Every panel keeps the coin counter in sight: their cards stay below its band.
            ui.ReservedTop = m => m.Padding + m.ButtonHeight * 0.9f + m.Gap * 0.6f;
            BuildBackground();
            BuildMainMenu();
            BuildSettings();
            BuildInfoPanels();
            BuildResults();
            BuildOnlinePanels();
            BuildPlayerActions();
            BuildCoinsPopups();
            BuildWarning();
            BuildSlides();
            BuildToast();
            StorageNoticePanel.Build(root, ui);
            BuildChallengeToast();
            BuildBackToMatch();
            // The coin counter is drawn over the panels' dimming, so it reads the same with a panel open.
            root.Find("monete_chip")?.SetAsLastSibling();
            root.AddComponent<MenuKeys>().Escape = CloseTopPanel;
            root.AddComponent<Scopa.Game.Access.HighContrastLook>();
            root.AddComponent<Scopa.Engine.Input.KeyNavigation>().Scope = TopPanel;
        }

        /// <summary>The popup panel on top (of the menu or a layer over it), whose controls alone Tab reaches.</summary>
        private Node? TopPanel() => Popups.Top(root);

        /// <summary>Escape closes the panel on top, as its close button would; a panel without one stays. While a table
        /// key is being assigned, Escape cancels that alone.</summary>
        private bool CloseTopPanel() => listeningKey is null && Popups.CloseTop(root);

        // ------------------------------------------------------------------ background

        private void BuildBackground()
        {
            // A plain fill of the felt's colour under the layers, for the moment before their pictures are drawn.
            var bg = UiKit.Fill(root, "background");
            var fill = bg.AddComponent<Image>();
            fill.Color = new Color(0x17, 0x5E, 0x32);
            fill.BlocksHits = false;
            view.background = bg;

            Image Layer(string name)
            {
                var img = UiKit.Fill(bg, name).AddComponent<Image>();
                img.BlocksHits = false;
                img.Color = Color.Transparent;
                return img;
            }
            var backdrop = bg.AddComponent<MenuBackdrop>();
            backdrop.FeltLayer = Layer("felt");
            backdrop.PatternLayer = Layer("scroll");
            backdrop.PatternLayer.Node.AddComponent<scroll>();
            backdrop.FansLayer = Layer("fans");
            view.backdrop = backdrop;
            // Drawing starts now, on worker threads, for the shape the screen has while the rest is built.
            var screen = root.Host?.ScreenSize ?? new Vector2(16, 9);
            backdrop.Show(MenuLayout.IsPortrait(screen.X, screen.Y));
        }

        // ------------------------------------------------------------------ main menu

        private void BuildMainMenu()
        {
            // The area the banner can take room from, and the menu inside it.
            var area = UiKit.Fill(root, "MainMenuArea");
            var menu = UiKit.Area(area, "MainMenupanel", 0.2f, 0, 0.8f, 1);
            menu.AddComponent<mainmenupanel_script>();
            view.MainMenupanel = menu;

            var column = UiKit.Fill(menu, "Column");
            column.AddComponent<FitColumnToArea>();
            var col = ui.Column(column, gapFactor: 1.2f, align: Scopa.Engine.Layout.ChildAlignment.MiddleCenter);
            ui.OnResize(m => col.Padding = new Scopa.Engine.Layout.Padding(0, 0, m.Gap * 2, m.Gap * 2));

            // Title
            var head = new Node("Header", column);
            ui.Height(head, m => m.Title * 1.6f * 1.25f + m.Body * 1.5f);
            var title = ui.Phrase(head, "Title", "menu_title", TextRole.Display, Theme.InkOnTable);
            title.ShadowColor = new Color(0, 0, 0, 140);
            title.Node.AnchorMin = new Vector2(0, 0.35f);
            var tagline = ui.Phrase(head, "Tagline", "menu_tagline", TextRole.Body, Theme.GoldLight);
            tagline.ShadowColor = new Color(0, 0, 0, 140);
            tagline.Node.AnchorMax = new Vector2(1, 0.35f);

            // Against the computer
            var vsCard = SectionCard(column, "ComputerCard", "menu_vs_computer", rows: 1);
            var vsRow = ui.RowNode(vsCard, "Buttons", m => m.ButtonHeight * 1.15f);
            var two = ui.Button(vsRow, "btn_2_giocatori", "menu_play_2", ButtonStyle.Primary, Call(n => n.play_two_players()));
            var four = ui.Button(vsRow, "btn_4_giocatori", "menu_play_4", ButtonStyle.Primary, Call(n => n.play_four_players()));
            UiKit.Flex(two.Node); UiKit.Flex(four.Node);

            // Online
            var onCard = SectionCard(column, "OnlineCard", "menu_online", rows: 2);
            var r1 = ui.RowNode(onCard, "Row1", m => m.ButtonHeight);
            OnlineButton(r1, "btn_gioca_online", "menu_play_online", () => view.MultiPlayerPanel);
            OnlineButton(r1, "btn_sfide", "menu_challenges", () => view.NotificationPanel);
            OnlineButton(r1, "btn_classifica", "menu_high_scores", () => view.HSpanel);
            var r2 = ui.RowNode(onCard, "Row2", m => m.ButtonHeight);
            OnlineButton(r2, "btn_amici", "menu_friends", () => view.lista_amici_panel, keptHere: true);
            OnlineButton(r2, "btn_messaggi", "menu_messages", () => view.Message_panel, keptHere: true);
            OnlineButton(r2, "btn_profilo", "menu_profile", () => view.NamePlayerPanel);
            // One mark for the whole block while the server does not answer, beside its heading.
            if (onCard.Find("Heading") is { } onlineHeading) MarkOffline(onlineHeading);

            // More
            var moreCard = SectionCard(column, "MoreCard", null, rows: 2);
            var r3 = ui.RowNode(moreCard, "Row1", m => m.ButtonHeight);
            PanelButton(r3, "btn_risultati", "menu_results", () => view.scorepanel);
            PanelButton(r3, "btn_statistiche", "menu_statistics", () => view.panel_performance);
            PanelButton(r3, "btn_impostazioni", "menu_settings", () => view.panelsetting);
            var r4 = ui.RowNode(moreCard, "Row2", m => m.ButtonHeight);
            PanelButton(r4, "btn_regole", "menu_rules", () => view.panelrules);
            PanelButton(r4, "btn_novita", "menu_news", () => view.panel_news);
            PanelButton(r4, "btn_privacy", "menu_privacy", () => view.privacy_panel);

            var r5 = ui.RowNode(column, "FooterRow", m => m.ButtonHeight);
            var share = ui.Button(r5, "share_btn_android", "menu_share", ButtonStyle.Ghost, Call(n => n.OnAndroidTextSharingClick()));
            view.share_btn_android = share.Node;
            share.Node.SetActive(false);
            var rate = ui.Button(r5, "btn_valuta", "menu_rate", ButtonStyle.Ghost, Call(n => n.rate_me()));
            var quit = ui.Button(r5, "btn_esci", "menu_quit", ButtonStyle.Ghost, Call(n => n.quit_application()));
            foreach (var g in new[] { share, rate, quit })
            {
                UiKit.Flex(g.Node);
                if (g.Node.GetComponentInChildren<Label>(true) is { } l) l.Color = Theme.InkOnTable;
            }

            // Neighbouring buttons share one text size, whatever the language.
            ui.SameSize(menu, TextRole.Button, [two, four]);
            ui.SameSize(column, TextRole.Button, _menuButtons);
            ui.SameSize(r5, TextRole.Button, [share, rate, quit]);

            BuildCoinChip();
        }

        /// <summary>An ivory card in the menu's column with an optional heading and room for rows of buttons.</summary>
        private Node SectionCard(Node column, string name, string? headingKey, int rows)
        {
            var card = new Node(name, column);
            ui.Panel(card, "Surface");
            var inner = UiKit.Fill(card, "Inner");
            var col = ui.Column(inner, gapFactor: 0.8f);
            ui.OnResize(m => col.Padding = Scopa.Engine.Layout.Padding.All(m.Padding * 0.6f));
            float rowFactor = name == "ComputerCard" ? 1.15f : 1f;
            ui.Height(card, m =>
            {
                float h = m.Padding * 1.2f + rows * m.ButtonHeight * rowFactor + (rows - 1) * m.Gap * 0.8f;
                if (headingKey is not null) h += m.Body * 1.5f + m.Gap * 0.8f;
                return h;
            });
            if (headingKey is not null)
            {
                var heading = new Node("Heading", inner);
                ui.Height(heading, m => m.Body * 1.5f);
                ui.Phrase(heading, "Text", headingKey, TextRole.Body, Theme.InkMuted).Bold = true;
            }
            return inner;
        }

        private readonly List<Button> _menuButtons = [];

        /// <param name="keptHere">The panel shows what this device keeps: it opens without the server too.</param>
        private void OnlineButton(Node row, string name, string key, Func<Node?> panel, bool keptHere = false)
        {
            var b = ui.Button(row, name, key, ButtonStyle.Secondary, () =>
            {
                if (keptHere && _online is not null) _online.OpenKeptHere(panel());
                else OpenOnline(panel());
            });
            UiKit.Flex(b.Node);
            _menuButtons.Add(b);
        }

        private void PanelButton(Node row, string name, string key, Func<Node?> panel)
        {
            var b = ui.Button(row, name, key, ButtonStyle.Secondary, () => UiKit.Show(panel()));
            UiKit.Flex(b.Node);
            _menuButtons.Add(b);
        }

        private void OpenOnline(Node? panel) => OpenThroughAccess(panel);

        // ------------------------------------------------------------------ coins

        private void BuildCoinChip()
        {
            var chip = new Node("monete_chip", root);
            chip.AnchorMin = chip.AnchorMax = new Vector2(1, 1);
            chip.Pivot = new Vector2(1, 1);
            var bgImg = chip.AddComponent<Image>();
            bgImg.Color = new Color(30, 24, 16, 200);
            var coin = new Node("Coin", chip);
            coin.AnchorMin = coin.AnchorMax = new Vector2(0, 0.5f);
            var coinImg = coin.AddComponent<Image>();
            coinImg.Picture = MenuPictures.Coin(96);
            coinImg.PreserveAspect = true;
            var text = ui.Text(chip, "Amount", "0", TextRole.Button, Theme.GoldLight, HorizontalAlign.Left);
            view.coinLabels.Add(text);
            ui.OnResize(m =>
            {
                float h = m.ButtonHeight * 0.9f;
                chip.SizeDelta = new Vector2(h * 3.2f, h);
                chip.AnchoredPosition = new Vector2(-m.Padding, -m.Padding);
                bgImg.CornerRadius = h / 2;
                coin.SizeDelta = new Vector2(h * 0.8f, h * 0.8f);
                coin.AnchoredPosition = new Vector2(h * 0.55f, 0);
                text.Node.OffsetMin = new Vector2(h * 1.1f, 0);
                text.Node.OffsetMax = new Vector2(-h * 0.3f, 0);
            });
        }

        // ------------------------------------------------------------------ toast

        private void BuildToast()
        {
            var holder = new Node("toast", root);
            // At the top edge, clear of the buttons along the bottom that a note usually answers.
            holder.AnchorMin = new Vector2(0.5f, 1);
            holder.AnchorMax = new Vector2(0.5f, 1);
            holder.Pivot = new Vector2(0.5f, 1);
            var img = holder.AddComponent<Image>();
            img.Color = new Color(30, 24, 16, 230);
            img.BlocksHits = false;
            var label = ui.Text(holder, "Text", "", TextRole.Body, Theme.InkOnTable);
            view.toast = label;
            var hider = holder.AddComponent<ToastTimer>();
            view.OnToast(hider.Restart);
            ui.OnResize(m =>
            {
                // Beside the coins on a wide screen; on a tall one the note takes the whole width under them.
                float chip = m.ButtonHeight * 0.9f;
                float width = m.Portrait ? m.Width * 0.9f : m.Width - 2 * (chip * 3.2f + m.Padding * 2);
                holder.SizeDelta = new Vector2(MathF.Min(width, m.Basis * 1.1f), m.ButtonHeight);
                float below = m.Portrait ? m.Padding + chip + m.Gap : m.Padding * 0.6f;
                holder.AnchoredPosition = new Vector2(0, -below);
                img.CornerRadius = m.ButtonHeight / 2;
            });
            holder.SetActive(false);
        }
    }
}

/// <summary>The menu's keys: Escape, or a right click anywhere, closes the panel on top.</summary>
public sealed class MenuKeys : Component
{
    public Func<bool>? Escape { get; set; }

    private EngineHost? _host;

    protected override void OnEnable()
    {
        _host = Host;
        _host.Input.KeyDown += OnKey;
        _host.Input.Processed += OnPointer;
    }

    protected override void OnDisable()
    {
        _host?.Input.KeyDown -= OnKey;
        _host?.Input.Processed -= OnPointer;
        _host = null;
    }

    private void OnPointer(Scopa.Engine.Input.InputEvent e)
    {
        if (e.Kind == Scopa.Engine.Input.InputKind.PointerDown && e.Button == 1) Escape?.Invoke();
    }

    private void OnKey(Scopa.Engine.Input.InputEvent e)
    {
        if (e.Key == Scopa.Engine.Input.Key.Escape) Escape?.Invoke();
    }
}

/// <summary>Hides the toast a few seconds after it was last shown.</summary>
public sealed class ToastTimer : Component
{
    private double _hideAt = double.MaxValue;

    public void Restart() => _hideAt = Node.Host is { } h ? h.Clock.Time + 3 : double.MaxValue;

    protected override void OnEnable()
    {
        if (_hideAt == double.MaxValue) Restart();
    }

    protected override void Update()
    {
        if (Time.Time >= _hideAt)
        {
            _hideAt = double.MaxValue;
            Node.SetActive(false);
        }
    }
}
