/*
 * Builds two scenes for looking over the game's art. Register ties a scene name to each builder,
 * and the host passes its context in when a scene is built. BuildDecks keeps the chosen art, card
 * size and page in one DeckState; its buttons change that state and then call Show, which clears
 * and refills the grid. BuildAssets is laid out once, from top to bottom with a running y, on a
 * canvas of fixed design size; its one moving part is CoinSpinner.
 */
using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Art;
using static Scopa.Game.Gallery.GalleryLook;

using Scopa.Game.UI;

namespace Scopa.Game.Gallery;

/// <summary>
/// Review scenes for the art: "gallery_decks" lays out the 40 faces of one deck art in deck order with its back,
/// "gallery_assets" every other picture. Both are laid out in window pixels from the window's size.
/// </summary>
public static class AssetGalleries
{
    public const string DecksScene = "gallery_decks";
    public const string AssetsScene = "gallery_assets";

    /// <summary>Card sizes the deck gallery offers, the first being the one for a 1080-pixel window.</summary>
    private static readonly (int W, int H)[] Sizes = [(100, 170), (72, 123), (160, 274), (192, 328)];

    /// <summary>
    /// Registers both galleries with <paramref name="host"/>. The deck gallery opens on <paramref name="deck"/>
    /// (0..8), or else on the <c>--deck</c> of the app's options when the host carries them.
    /// </summary>
    public static void Register(EngineHost host, int? deck = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        // The fallback to the options is evaluated when the scene is built, not at registration,
        // so options added to the host in between still count.
        host.Scenes.Register(DecksScene, ctx => BuildDecks(ctx.Host, deck ?? DeckFromOptions(ctx.Host)));
        host.Scenes.Register(AssetsScene, ctx => BuildAssets(ctx.Host));
    }

    /// <summary>
    /// Gives deck 0 when the host has no options or they name no deck.
    /// </summary>
    private static int DeckFromOptions(EngineHost host) => host.Services.TryGet<AppOptions>()?.Deck ?? 0;

    /// <summary>The card size the table uses for a window this high.</summary>
    public static (int W, int H) CardSizeFor(float screenHeight) => screenHeight switch
    {
        >= 2160 => (192, 328),
        >= 1440 => (160, 274),
        > 800 => (100, 170),
        _ => (72, 123),
    };

    public static Node BuildDecks(EngineHost host, int deck)
    {
        // A deck number outside the range opens the nearest valid deck instead of failing.
        deck = Math.Clamp(deck, 0, DeckArts.Count - 1);
        var top = host.Root.CreateChild("DeckGallery");
        top.Stretch();
        var felt = Fill(top, "Felt").AddComponent<Image>();
        felt.Picture = FeltPicture();
        felt.BlocksHits = false;
        // Tuples compare by value, so IndexOf finds the size that CardSizeFor returns. The two
        // lists have to agree; the check below falls back to the first size if they do not.
        var state = new DeckState { Art = deck, Size = Array.IndexOf(Sizes, CardSizeFor(host.ScreenSize.Y)) };
        if (state.Size < 0) state.Size = 0;

        var title = Place(top, "Title", 24, 14, 700, 40);
        var titleLabel = Text(title, "", Title, Theme.Panel, bold: true, wrap: false);
        var grid = Fill(top, "Cards");
        grid.SetOffsets(new Vector2(16, 16), new Vector2(-16, -64));

        // Redraws the whole page from state. It must run after each change, which is why Btn calls
        // it after the click action.
        void Show()
        {
            var art = DeckArts.Get(state.Art);
            var (cw, ch) = Sizes[state.Size];
            grid.DestroyChildren();
            // Matches the grid's offsets: 16 at both sides, and 16 below plus 64 above. Change
            // them together.
            var area = host.ScreenSize - new Vector2(32, 80);
            // Adding one gap of 8 to the area accounts for the last card needing none. In a 1920 ×
            // 1080 window with cards of 100 × 170, 1896 / 108 gives 17 columns, cut to 16 below,
            // and 1008 / 178 gives 5 rows, so one page is enough.
            int cols = Math.Max(1, (int)((area.X + 8) / (cw + 8)));
            if (cols >= 4) cols -= cols % 4; // one column per suit
            int rows = Math.Max(1, (int)((area.Y + 8) / (ch + 8)));
            int perPage = cols * rows;
            // Rounds up over 41 cells, the 40 faces and the back. With 192 × 328 cards the same
            // window holds 8 × 3 = 24 cells, so there are 2 pages.
            int pages = (41 + perPage - 1) / perPage;
            // The Page button only adds one, so this clamp is what stops it at the last page. It
            // also keeps the page valid when fewer pages are needed.
            state.Page = Math.Clamp(state.Page, 0, pages - 1);
            int first = state.Page * perPage;
            for (int k = 0; k < perPage && first + k < 41; k++)
            {
                // Index 40 is the back, and lower ones are faces in deck order.
                int i = first + k;
                var cell = Place(grid, i < 40 ? CardKey.CodeAt(i) : "back", (k % cols) * (cw + 8), (k / cols) * (ch + 8), cw, ch);
                var img = cell.AddComponent<Image>();
                img.Picture = i < 40 ? art.Face(i, cw, ch) : art.Back(cw, ch);
                img.ShadowColor = new Color(0, 0, 0, 70);
                img.ShadowSize = 6;
                img.ShadowOffset = new Vector2(0, 3);
            }
            titleLabel.Text = $"{state.Art}  {art.Name}  ·  {cw} × {ch}" + (pages > 1 ? $"  ·  page {state.Page + 1}/{pages}" : "");
        }

        // The right argument is the distance from the window's right edge to the button's. Buttons
        // are 120 wide, so callers step it by 128 to leave a gap of 8.
        Node Btn(string name, string caption, float right, Action click)
        {
            var n = top.CreateChild(name);
            n.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
            n.SetOffsets(new Vector2(-right - 120, -56), new Vector2(-right, -12));
            MakeButton(n, caption, Theme.PanelSunken, Theme.Ink).OnClick.AddListener(() => { click(); Show(); });
            return n;
        }
        Btn("NextArt", "Art >", 16, () => { state.Art = (state.Art + 1) % DeckArts.Count; state.Page = 0; });
        // Adding Count first keeps the remainder from going negative: from art 0 it leads to the
        // last one.
        Btn("PrevArt", "< Art", 144, () => { state.Art = (state.Art + DeckArts.Count - 1) % DeckArts.Count; state.Page = 0; });
        Btn("Size", "Size", 272, () => { state.Size = (state.Size + 1) % Sizes.Length; state.Page = 0; });
        Btn("Page", "Page", 400, () => state.Page++ );
        // The first fill; until this call the grid and the title are empty.
        Show();
        return top;
    }

    /// <summary>
    /// A class, so that Show and the button handlers work on the same values.
    /// </summary>
    private sealed class DeckState
    {
        public int Art, Size, Page;
    }

    public static Node BuildAssets(EngineHost host)
    {
        var root = host.Root.CreateChild("AssetGallery");
        root.Stretch();
        var felt = Fill(root, "Felt").AddComponent<Image>();
        felt.Picture = FeltPicture();
        felt.BlocksHits = false;
        // The sheet is laid out for a 1920 × 1080 window and shrinks as a whole in smaller ones.
        var top = root.CreateChild("Canvas");
        top.AddComponent(new DesignCanvas { DesignSize = new Vector2(1920, 1080) });
        Text(Place(top, "Title", 24, 14, 900, 40), "Table backgrounds, pictures, avatar layers", Title, Theme.Panel, bold: true, wrap: false);

        float y = 64;
        // fifteen table backgrounds: four colours, eleven woods
        Text(Place(top, "BackgroundsNote", 24, y, 600, 24), "table backgrounds 0-14", Small, Theme.Panel, wrap: false);
        y += 26;
        for (int i = 0; i < GamePictures.TableBackgroundCount; i++)
        {
            var n = Place(top, $"Background{i}", 24 + (i % 8) * 168, y + (i / 8) * 100, 160, 92);
            var img = n.AddComponent<Image>();
            img.Picture = GamePictures.TableBackground(i, 160, 92);
            img.CornerRadius = 8;
        }
        // Room for two rows of eight at a pitch of 100, plus 6. A seventeenth background would run
        // into the next section.
        y += 206;

        Text(Place(top, "PicturesNote", 24, y, 900, 24),
            "anonymous user, computer, empty and taken chair, coin, hourglass, envelope, badge, music on/off, win mark; the coin spinning; speech bubbles",
            Small, Theme.Panel, wrap: false);
        y += 26;
        // Keep this order in step with the caption above, which is the only key to what the
        // pictures are.
        Func<int, Picture>[] icons =
        [
            GamePictures.AnonymousUser, GamePictures.Computer, GamePictures.EmptyChair, GamePictures.TakenChair,
            GamePictures.Coin, GamePictures.Hourglass, GamePictures.Envelope, GamePictures.Badge,
            GamePictures.MusicOn, GamePictures.MusicOff, GamePictures.WinMark,
        ];
        for (int i = 0; i < icons.Length; i++)
        {
            Place(top, $"Icon{i}", 24 + i * 104, y, 96, 96).AddComponent<Image>().Picture = icons[i](96);
            // The small copy is centred under the large one: 28 is half of 96 - 40. It is
            // requested at 40, not scaled down from the 96 picture.
            Place(top, $"IconSmall{i}", 24 + i * 104 + 28, y + 104, 40, 40).AddComponent<Image>().Picture = icons[i](40);
        }
        var spin = Place(top, "CoinSpin", 24 + icons.Length * 104 + 16, y, 96, 96);
        spin.AddComponent<Image>();
        // Needs the Image added just before, since it changes that component's picture.
        spin.AddComponent<CoinSpinner>();
        Place(top, "BubbleRight", 24 + icons.Length * 104 + 128, y, 180, 84).AddComponent<Image>().Picture = GamePictures.SpeechBubble(true, 180, 84);
        Place(top, "BubbleLeft", 24 + icons.Length * 104 + 128, y + 88, 180, 84).AddComponent<Image>().Picture = GamePictures.SpeechBubble(false, 180, 84);
        y += 160;

        Text(Place(top, "AvatarNote", 24, y, 900, 24), "avatar layers: bodies, hairs, faces, kits, and portraits made from them", Small, Theme.Panel, wrap: false);
        y += 26;
        const int a = 72;
        // One row for each folder, at a pitch of 78. The portraits start after eight such columns,
        // at x 648, so a folder with more than eight layers would reach under them.
        for (int f = 0; f < AvatarLayers.FolderNames.Count; f++)
        {
            var layers = AvatarLayers.Folder(AvatarLayers.FolderNames[f]);
            for (int i = 0; i < layers.Count; i++)
            {
                var n = Place(top, $"{AvatarLayers.FolderNames[f]}{i}", 24 + i * (a + 6), y + f * (a + 6), a, a);
                Panel(n, new Color(255, 255, 255, 30), 8, shadow: false);
                Fill(n, "Layer").AddComponent<Image>().Picture = Scale(layers[i], a);
            }
        }
        for (int i = 0; i < 12; i++)
        {
            var n = Place(top, $"Portrait{i}", 24 + 8 * (a + 6) + (i % 4) * (a + 26), y + (i / 4) * (a + 26), a + 20, a + 20);
            Panel(n, Theme.Panel, 46, shadow: false);
            // Multiplying by 2, 3 and 5 before taking the remainder by 7 makes the parts change at
            // different paces, so the portraits vary. For i = 4 the indexes are 4, 1, 5 and 6. The
            // size of 84 is the 92 cell less 4 on each side.
            Fill(n, "Face", 4).AddComponent<Image>().Picture = Scale(AvatarLayers.Compose(i % 6, (i * 2) % 7, (i * 3) % 7, (i * 5) % 7), a + 12);
        }

        // menu backgrounds at the right
        var land = top.CreateChild("MenuLandscape");
        land.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        // Offsets run from the top right corner. The landscape picture ends 148 from the right
        // edge and the portrait one begins at 136, which leaves 12 between them.
        land.SetOffsets(new Vector2(-24 - 384 - 124, -64 - 216), new Vector2(-24 - 124, -64));
        land.AddComponent<Image>().Picture = GamePictures.MenuBackground(false, 384, 216);
        var port = top.CreateChild("MenuPortrait");
        port.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        port.SetOffsets(new Vector2(-24 - 112, -64 - 200), new Vector2(-24, -64));
        port.AddComponent<Image>().Picture = GamePictures.MenuBackground(true, 112, 200);
        return root;
    }

    /// <summary>Shrinks a picture for display: drawn once at the size shown, so it stays smooth.</summary>
    private static Picture Scale(Picture source, int size)
    {
        // The result is square whatever the source's proportions, so this suits square layers and
        // portraits.
        using var src = source.ToSkBitmap();
        using var dst = src.Resize(new SkiaSharp.SKImageInfo(size, size, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul),
            new SkiaSharp.SKSamplingOptions(SkiaSharp.SKCubicResampler.Mitchell));
        return Picture.FromSkBitmap(dst);
    }

    /// <summary>Steps through the coin's spin frames.</summary>
    private sealed class CoinSpinner : Component
    {
        private IReadOnlyList<Picture> _frames = [];
        private double _t;

        protected override void Start() => _frames = GamePictures.CoinSpin(96, 16);

        protected override void Update()
        {
            _t += Time.DeltaTime;
            // Guards the remainder below against division by zero when there are no frames.
            if (_frames.Count == 0) return;
            var img = Node.GetComponent<Image>();
            // Runs at 24 frames a second by elapsed time, whatever the window's frame rate. With
            // 16 frames, 0.75 s is step 18 and so shows frame 2.
            if (img is not null) img.Picture = _frames[(int)(_t * 24) % _frames.Count];
        }
    }
}
