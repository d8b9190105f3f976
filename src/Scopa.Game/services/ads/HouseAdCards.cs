/*
 * Holds the fixed set of adverts for the game's own features, chooses one for an ad request and
 * paints its picture with Skia. Choosing and painting are separate steps: Pick returns a card, and
 * Art turns a card and a size into a Picture. On a cache miss Art runs Draw, which lays the felt
 * background and hands over to the card's own Paint method; these place playing cards through Face
 * and symbols through Icon. The static cache is shared by all callers and keeps each finished
 * picture for the life of the process.
 */
using System.Collections.Concurrent;
using Scopa.Engine.Rendering;
using Scopa.Game.Assets.Art;
using Scopa.Game.UI;
using SkiaSharp;

namespace Scopa.Game.Services.Ads;

/// <summary>One of the game's own advertisements: a feature of the game, its texts (phrase keys) and its picture.</summary>
public sealed record HouseAdCard(string Id, string TitleKey, string BodyKey, string[] Keywords);

/// <summary>
/// The house ads: cards that advertise the game's own features. A request's keyword picks the card that speaks of
/// it; without one (or with a keyword no card knows) the cards take turns.
/// </summary>
public static class HouseAdCards
{
    /// <summary>
    /// Keywords must be lower case, because Pick lowers the request's keyword and then compares
    /// exactly. AdsComponent recognises a clicked card by comparing it with these instances; record
    /// equality compares the keyword array by reference, so a card rebuilt with a new array would
    /// not match.
    /// </summary>
    public static readonly HouseAdCard Decks = new("decks", "ad_decks_title", "ad_decks_body", ["decks", "deck", "carte", "mazzi", "art"]);
    public static readonly HouseAdCard Online = new("online", "ad_online_title", "ad_online_body", ["online", "multiplayer", "lobby"]);
    public static readonly HouseAdCard FourSeats = new("four", "ad_four_title", "ad_four_body", ["four", "4", "quattro", "partner", "coppia"]);
    public static readonly HouseAdCard InviteFriend = new("friend", "ad_friend_title", "ad_friend_body", ["friend", "friends", "amici", "invite", "share"]);

    /// <summary>
    /// Must stay below the four cards: static initialisers run in textual order, so higher up the
    /// list would be filled with nulls. The order here is also the order of the turns.
    /// </summary>
    public static IReadOnlyList<HouseAdCard> All { get; } = [Decks, Online, FourSeats, InviteFriend];

    /// <summary>The card for the <paramref name="turn"/>-th request carrying <paramref name="keyword"/>.</summary>
    public static HouseAdCard Pick(string? keyword, int turn)
    {
        if (!string.IsNullOrWhiteSpace(keyword))
        {
            // The whole keyword has to match: " Mazzi " finds Decks, while "carte mazzi" matches
            // nothing and falls through to the turns.
            var k = keyword.Trim().ToLowerInvariant();
            foreach (var card in All)
                if (card.Keywords.Contains(k)) return card;
        }
        // The unsigned remainder keeps the index in range even for a negative turn: 5 gives 1
        // (Online), and -1 becomes 4294967295, which gives 3 (InviteFriend).
        return All[(int)((uint)turn % (uint)All.Count)];
    }

    // ------------------------------------------------------------------ pictures

    private static readonly ConcurrentDictionary<(string, int, int), Lazy<Picture>> Cache = new();

    /// <summary>The card's picture, <paramref name="width"/> × <paramref name="height"/> pixels, drawn once per size.</summary>
    public static Picture Art(HouseAdCard card, int width, int height)
    {
        // Clamped before the key is built, so a request 5000 wide shares the entry for 2048 and
        // the picture may differ from the size asked for.
        width = Math.Clamp(width, 16, 2048);
        height = Math.Clamp(height, 16, 2048);
        var key = (card.Id, width, height);
        // GetOrAdd may run its factory on several threads at once, but only one Lazy is stored, so
        // Draw runs once per key.
        var entry = Cache.GetOrAdd(key, k => new Lazy<Picture>(() => Draw(card, k.Item2, k.Item3)));
        try { return entry.Value; }
        catch
        {
            // A Lazy keeps its exception, so a failed entry must go or each later call would fail
            // too. Matching key and value spares a newer entry another thread has added.
            Cache.TryRemove(new KeyValuePair<(string, int, int), Lazy<Picture>>(key, entry));
            throw;
        }
    }

    private static Picture Draw(HouseAdCard card, int w, int h)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            using var felt = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h * 0.45f), MathF.Max(w, h) * 0.7f, [C(Theme.Felt), C(Theme.FeltDark)], SKShaderTileMode.Clamp) };
            float r = MathF.Min(w, h) * 0.08f;
            c.DrawRoundRect(new SKRect(0, 0, w, h), r, r, felt);
            // A card whose Id has no case here gets the friend picture.
            switch (card.Id)
            {
                case "decks": PaintDecks(c, w, h); break;
                case "online": PaintOnline(c, w, h); break;
                case "four": PaintFour(c, w, h); break;
                default: PaintFriend(c, w, h); break;
            }
        }
        var pic = Picture.FromSkBitmap(bmp);
        pic.Name = "house_ad_" + card.Id;
        return pic;
    }

    private static SKColor C(Color c) => new(c.R, c.G, c.B, c.A);

    // The card height that fits the picture: cards are 100 × 170.
    private static (float W, float H) CardBox(int w, int h, float share)
    {
        float ch = h * share, cw = ch * 100f / 170f;
        return (cw, ch);
    }

    private static void Face(SKCanvas c, int art, int value, Suit suit, float x, float y, float cw, float ch, float deg)
    {
        // The face is rendered at whole pixels, at least 8 each way, then stretched to the exact
        // box.
        using var face = DeckArts.Get(art).Face(CardKey.IndexOf(value, suit), Math.Max(8, (int)cw), Math.Max(8, (int)ch)).ToSkBitmap();
        c.Save();
        // With the origin at the card's centre, the rotation turns it in place; Restore undoes
        // both for the next card.
        c.Translate(x, y);
        c.RotateDegrees(deg);
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, cw * 0.05f) };
        c.DrawRoundRect(new SKRect(-cw / 2 + cw * 0.04f, -ch / 2 + cw * 0.06f, cw / 2 + cw * 0.04f, ch / 2 + cw * 0.06f), cw * 0.06f, cw * 0.06f, shadow);
        c.DrawBitmap(face, new SKRect(-cw / 2, -ch / 2, cw / 2, ch / 2));
        c.Restore();
    }

    private static void Icon(SKCanvas c, Picture pic, float x, float y, float size)
    {
        using var bmp = pic.ToSkBitmap();
        c.DrawBitmap(bmp, new SKRect(x - size / 2, y - size / 2, x + size / 2, y + size / 2));
    }

    // Three regional arts fanned: the same seven of coins in three looks.
    private static void PaintDecks(SKCanvas c, int w, int h)
    {
        var (cw, ch) = CardBox(w, h, 0.72f);
        // The second limit matters in tall pictures: at 320 × 480 a card is about 203 wide, so the
        // step is 83 instead of 173.
        float step = MathF.Min(cw * 0.85f, w * 0.26f);
        Face(c, 2, 7, Suit.Denar, w / 2f - step, h / 2f + ch * 0.04f, cw, ch, -12);
        Face(c, 8, 7, Suit.Denar, w / 2f + step, h / 2f + ch * 0.04f, cw, ch, 12);
        // Drawn last so that the upright card lies over the two tilted ones.
        Face(c, 0, 7, Suit.Denar, w / 2f, h / 2f - ch * 0.02f, cw, ch, 0);
    }

    // Cards on the felt with player pictures around: a table of real people.
    private static void PaintOnline(SKCanvas c, int w, int h)
    {
        var (cw, ch) = CardBox(w, h, 0.5f);
        Face(c, 0, 1, Suit.Coppe, w / 2f - cw * 0.35f, h / 2f, cw, ch, -8);
        Face(c, 0, 3, Suit.Spade, w / 2f + cw * 0.35f, h / 2f, cw, ch, 8);
        float s = MathF.Min(w, h) * 0.3f;
        Icon(c, GamePictures.AnonymousUser((int)s), w * 0.14f + s * 0.1f, h / 2f, s);
        Icon(c, GamePictures.AnonymousUser((int)s), w * 0.86f - s * 0.1f, h / 2f, s);
    }

    // Four chairs around the table, the partners' chairs marked.
    private static void PaintFour(SKCanvas c, int w, int h)
    {
        float s = MathF.Min(w, h) * 0.24f;
        var (cw, ch) = CardBox(w, h, 0.38f);
        Face(c, 0, 10, Suit.Basto, w / 2f, h / 2f, cw, ch, 0);
        var taken = GamePictures.TakenChair((int)s);
        var free = GamePictures.EmptyChair((int)s);
        // A centre 0.62 of the icon's size from the edge leaves a margin of 0.12 of that size.
        Icon(c, taken, w / 2f, h - s * 0.62f, s);
        Icon(c, taken, w / 2f, s * 0.62f, s);
        // Measuring from the wider of card and chair keeps the side chairs off the card.
        Icon(c, free, w / 2f - MathF.Max(cw, s) * 1.6f, h / 2f, s);
        Icon(c, free, w / 2f + MathF.Max(cw, s) * 1.6f, h / 2f, s);
    }

    // An envelope between two players.
    private static void PaintFriend(SKCanvas c, int w, int h)
    {
        float s = MathF.Min(w, h) * 0.42f;
        Icon(c, GamePictures.AnonymousUser((int)s), w * 0.22f, h / 2f, s);
        Icon(c, GamePictures.AnonymousUser((int)s), w * 0.78f, h / 2f, s);
        // Drawn last because in a squarish picture the envelope overlaps both players.
        Icon(c, GamePictures.Envelope((int)(s * 0.9f)), w / 2f, h / 2f, s * 0.9f);
    }
}
