/*
 * Draws cards through the nine deck arts and checks the pixels, since no reference images are kept
 * here to compare with. Theories fed by ArtIndices run once per art; Crop, Outline, MeanDifference
 * and DistinctColours turn pictures into grey boxes, dark masks or numbers that thresholds can
 * judge. Identity checks (Same, NotSame) show whether a picture came from a cache or was drawn
 * again. DeckArts and GamePictures hold pictures between tests, so both classes join one
 * collection, while the tests that count cached pictures build their own DeckArt and start from an
 * empty cache.
 */
using System.Security.Cryptography;
using Scopa.Engine.Rendering;
using Scopa.Game.Assets.Art;

namespace Scopa.Game.Tests.Assets;

[Collection(AssetCollection.Name)]
public class DeckArtTests
{
    /// <summary>
    /// Built from DeckArts.Count, so an added art runs through the theories below without a change
    /// here.
    /// </summary>
    public static TheoryData<int> ArtIndices() => new(Enumerable.Range(0, DeckArts.Count));

    [Fact]
    public void The_nine_arts_carry_the_menu_names_in_index_order()
    {
        Assert.Equal(
            ["Piacentine", "Bergamasche", "Napoletane", "Trentine", "Genovesi", "Romagnole", "Sarde", "Piemontesi", "Española"],
            DeckArts.Names);
        for (int i = 0; i < DeckArts.Count; i++) Assert.Equal(DeckArts.Names[i], DeckArts.Get(i).Name);
    }

    [Theory]
    [MemberData(nameof(ArtIndices))]
    public void Every_art_draws_forty_distinct_faces_of_the_size_asked_with_clear_rounded_corners(int art)
    {
        const int w = 72, h = 123;
        var faces = DeckArts.Get(art).Faces(w, h);
        Assert.Equal(40, faces.Count);
        var hashes = new HashSet<string>();
        foreach (var face in faces)
        {
            Assert.Equal((w, h), (face.Width, face.Height));
            // The four extreme pixels must be fully clear, which only a rounded corner leaves; the
            // points tested next lie two pixels in from the middle of each side.
            foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) })
                Assert.Equal(0, face.GetPixel(x, y).A);
            // the card itself is opaque just inside its edges
            foreach (var (x, y) in new[] { (w / 2, 2), (w / 2, h - 3), (2, h / 2), (w - 3, h / 2) })
                Assert.Equal(255, face.GetPixel(x, y).A);
            // A set of byte arrays would compare references and call all of them different, so the
            // hash text stands for the pixel content.
            hashes.Add(Convert.ToHexString(SHA256.HashData(face.Pixels)));
        }
        Assert.Equal(40, hashes.Count);
    }

    [Theory]
    [MemberData(nameof(ArtIndices))]
    public void The_index_shows_in_both_corners_and_tells_the_values_apart(int art)
    {
        const int w = 100, h = 170;
        var deck = DeckArts.Get(art);
        // the digit sits in the top-left box and, turned, in the bottom-right one
        var digitBox = new RectI(4, 5, 12, 12);
        var seen = new List<byte[]>();
        for (int value = 1; value <= 10; value++)
        {
            // The loop takes one suit only, so a difference between two crops has to come from the
            // value and not from the suit.
            var face = deck.Face(CardKey.IndexOf(value, Suit.Spade), w, h);
            var top = Crop(face, digitBox, turned: false);
            var bottom = Crop(face, digitBox, turned: true);
            // The box holds 12 x 12 = 144 pixels, of which at least 10 must be darker than the ink
            // limit.
            Assert.True(InkPixels(top) >= 10, $"{deck.Name} {value}: no index digit in the top corner");
            Assert.True(MeanDifference(top, bottom) < 12, $"{deck.Name} {value}: the two corner indices differ");
            // Values are added from 1 upwards, so seen[0] belongs to value 1 and the message below
            // adds 1 to both positions.
            seen.Add(top);
        }
        // ten different digits: no two values share an index picture
        for (int a = 0; a < seen.Count; a++)
            for (int b = a + 1; b < seen.Count; b++)
                Assert.True(MeanDifference(seen[a], seen[b]) > 2, $"{deck.Name}: values {a + 1} and {b + 1} show the same index");
    }

    [Fact]
    public void The_arts_differ_from_each_other_on_the_same_card_and_on_the_back()
    {
        foreach (int card in new[] { CardKey.IndexOf(7, Suit.Denar), CardKey.IndexOf(10, Suit.Coppe), CardKey.IndexOf(3, Suit.Spade) })
        {
            // The raw pixels are compared with alpha included. Where two faces have the same alpha
            // that channel adds 0, so a mean above 3 over four channels needs red, green and blue
            // to differ by more than 12 in sum per pixel on average.
            var faces = Enumerable.Range(0, DeckArts.Count).Select(i => DeckArts.Get(i).Face(card, 72, 123)).ToList();
            for (int a = 0; a < faces.Count; a++)
                for (int b = a + 1; b < faces.Count; b++)
                    Assert.True(MeanDifference(faces[a].Pixels, faces[b].Pixels) > 3, $"arts {a} and {b} look alike on card {card}");
        }
        // Backs need only differ somewhere: one changed byte gives another hash. The faces above
        // must differ by a margin.
        var backs = Enumerable.Range(0, DeckArts.Count).Select(i => Convert.ToHexString(SHA256.HashData(DeckArts.Get(i).Back(72, 123).Pixels)));
        Assert.Equal(DeckArts.Count, backs.Distinct().Count());
    }

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void The_figures_of_any_two_arts_differ_in_their_drawing_not_only_in_colour(int value)
    {
        // the dark outlines of the picture, away from the corner indices: recolouring one drawing leaves them alike
        var masks = Enumerable.Range(0, DeckArts.Count).Select(i => Outline(DeckArts.Get(i).Face(CardKey.IndexOf(value, Suit.Coppe), 100, 170))).ToList();
        // Holds the closest pair found so far, so that the assertion judges the least different
        // two arts and the message can name them.
        var worst = (distance: 1.0, a: -1, b: -1);
        for (int a = 0; a < masks.Count; a++)
            for (int b = a + 1; b < masks.Count; b++)
            {
                int both = masks[a].Zip(masks[b]).Count(p => p.First && p.Second);
                int either = masks[a].Zip(masks[b]).Count(p => p.First || p.Second);
                // One minus the shared dark pixels over the pixels dark in either picture. With 30
                // shared out of 100 the distance is 0.7; the same drawing in other colours, its
                // outlines still dark, comes out near 0.
                double distance = 1 - (double)both / either;
                if (distance < worst.distance) worst = (distance, a, b);
            }
        Assert.True(worst.distance > OutlineDistanceFloor,
            $"{DeckArts.Names[worst.a]} and {DeckArts.Names[worst.b]} draw the {value} of cups alike (outline distance {worst.distance:F3})");
    }

    /// <summary>
    /// A distance above 0.28 means that two arts share less than 72 percent of their combined
    /// outline pixels.
    /// </summary>
    private const double OutlineDistanceFloor = 0.28;

    /// <summary>
    /// Reads a fixed window, columns 18 to 81 and rows 34 to 135, and so expects a face of 100 x
    /// 170. The 64 x 102 = 6528 entries come in the same row order for each picture, which lets two
    /// masks be zipped position by position.
    /// </summary>
    private static bool[] Outline(Picture p)
    {
        var mask = new List<bool>();
        for (int y = 34; y < 136; y++)
            for (int x = 18; x < 82; x++)
            {
                var c = p.GetPixel(x, y);
                // Weighted brightness from 0 to 255. Pure red gives 76.5 and is not dark, pure
                // blue gives about 28 and is, so the mask follows brightness, not hue.
                mask.Add(0.3 * c.R + 0.59 * c.G + 0.11 * c.B < 70);
            }
        return mask.ToArray();
    }

    [Fact]
    public void Faces_are_kept_per_size_and_found_by_code()
    {
        var art = DeckArts.Get(4);
        var a = art.Face("07_denar", 100, 170);
        // Code, deck index, and value with suit all lead to one cached object: 07_denar is index
        // 26. A second drawing with equal pixels would fail here.
        Assert.Same(a, art.Face(26, 100, 170));
        Assert.Same(a, art.Face(CardKey.IndexOf(7, Suit.Denar), 100, 170));
        var big = art.Face(26, 192, 328);
        Assert.NotSame(a, big);
        Assert.Equal((192, 328), (big.Width, big.Height));
        // the larger face is drawn afresh, not blown up: it has detail the small one cannot hold
        Assert.True(DistinctColours(big) > DistinctColours(a));
    }

    [Theory]
    [InlineData("7_denar")]
    [InlineData("11_coppe")]
    [InlineData("00_spade")]
    [InlineData("07_oros")]
    [InlineData("07-denar")]
    [InlineData("")]
    public void A_malformed_card_code_is_refused(string code)
    {
        Assert.False(CardKey.TryParse(code, out _));
        // Throws accepts the exact exception type only, so an ArgumentOutOfRangeException, though
        // derived from ArgumentException, would fail. The deck index test below asks for that
        // derived type instead.
        Assert.Throws<ArgumentException>(() => DeckArts.Get(0).Face(code, 72, 123));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(40)]
    public void A_deck_index_outside_the_deck_is_refused(int index) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => DeckArts.Get(0).Face(index, 72, 123));

    /// <summary>
    /// Text that is no plain number from 0 to 8 gives art 0 and no exception, null included. The
    /// row with a leading space shows that the parsing is strict: int.TryParse with its default
    /// style would accept it and give 3.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("8", 8)]
    [InlineData("9", 0)]
    [InlineData("-1", 0)]
    [InlineData(" 3", 0)]
    [InlineData("tre", 0)]
    [InlineData(null, 0)]
    public void A_stored_choice_outside_zero_to_eight_falls_back_to_the_first_art(string? stored, int expected) =>
        Assert.Equal(expected, DeckArts.FromSetting(stored).Index);

    [Fact]
    public void Card_codes_and_deck_order_agree()
    {
        // The fixed codes fit an order by value first and suit second, four cards to a value:
        // 07_denar is 6 * 4 + 2 = 26 and 10_spade is 9 * 4 + 3 = 39. The loop then proves that
        // CodeAt and TryParse undo each other for the whole deck.
        Assert.Equal("01_basto", CardKey.CodeAt(0));
        Assert.Equal("01_denar", CardKey.CodeAt(2));
        Assert.Equal("07_denar", CardKey.CodeAt(26));
        Assert.Equal("10_spade", CardKey.CodeAt(39));
        for (int i = 0; i < 40; i++)
        {
            Assert.True(CardKey.TryParse(CardKey.CodeAt(i), out int back));
            Assert.Equal(i, back);
        }
    }

    private readonly record struct RectI(int X, int Y, int W, int H);

    private static byte[] Crop(Picture p, RectI r, bool turned)
    {
        var result = new byte[r.W * r.H];
        for (int y = 0; y < r.H; y++)
            for (int x = 0; x < r.W; x++)
            {
                // The turned reading goes through the centre of the card. On a 100 x 170 face the
                // box point (4, 5) is read at (95, 164), so an index printed upside down in the
                // lower corner yields the same crop as the upright one.
                int px = turned ? p.Width - 1 - (r.X + x) : r.X + x;
                int py = turned ? p.Height - 1 - (r.Y + y) : r.Y + y;
                var c = p.GetPixel(px, py);
                // Integer grey scaled by alpha: opaque white gives 255 and a fully clear pixel
                // gives 0, the same as black. The result cannot exceed 255, so the cast loses
                // nothing.
                result[y * r.W + x] = (byte)((c.R * 30 + c.G * 59 + c.B * 11) / 100 * c.A / 255);
            }
        return result;
    }

    private static int InkPixels(byte[] grey) => grey.Count(v => v < 140);

    /// <summary>
    /// Bytes are widened to int before the subtraction, so a negative difference does not wrap. Zip
    /// stops at the shorter array, hence both should have the same length, and Average throws on
    /// empty input.
    /// </summary>
    private static double MeanDifference(byte[] a, byte[] b) => a.Zip(b, (x, y) => Math.Abs(x - y)).Average();

    private static int DistinctColours(Picture p)
    {
        var set = new HashSet<int>();
        // Four bytes make one pixel. Packed into an int they serve only as a key, so byte order
        // does not matter, and pixels that differ in alpha alone count as two colours.
        for (int i = 0; i < p.Pixels.Length; i += 4) set.Add(BitConverter.ToInt32(p.Pixels, i));
        return set.Count;
    }
}

/// <summary>The asset tests share the drawn-picture caches, so they run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class AssetCollection
{
    /// <summary>
    /// A constant because attributes need one; the test classes and the definition must use the
    /// same text to land in one collection.
    /// </summary>
    public const string Name = "asset caches";
}

[Collection(AssetCollection.Name)]
public class PictureCacheTests
{
    [Fact]
    public void Drawing_at_many_sizes_keeps_only_the_latest_few()
    {
        var art = new DeckArt(3, DeckStyles.All[3]);
        var first = art.Face(5, 60, 100);
        // Together with the first face this asks for ten sizes, widths 60 to 69, in rising order.
        // The back then reuses the last size and so pushes none out.
        for (int w = 61; w < 70; w++) art.Face(5, w, 100);
        art.Back(69, 100);
        Assert.True(art.CacheSize().Pictures <= DeckArt.SizesKept * 41);
        // One face for each size kept plus the single back. The bound above is the general
        // ceiling: 40 faces and a back per size.
        Assert.Equal(DeckArt.SizesKept + 1, art.CacheSize().Pictures);
        // a size that fell out is drawn afresh, and alike
        var again = art.Face(5, 60, 100);
        Assert.NotSame(first, again);
        Assert.Equal(first.Pixels, again.Pixels);
        // a size in steady use stays
        Assert.Same(again, art.Face(5, 60, 100));
    }

    [Fact]
    public async Task Warming_up_an_art_leaves_the_very_pictures_a_match_asks_for()
    {
        var art = new DeckArt(6, DeckStyles.All[6]);
        await art.WarmUp(64, 109);
        // Forty faces and the back. The count is taken again after the requests below, and an
        // unchanged 41 shows that they drew nothing new.
        Assert.Equal(41, art.CacheSize().Pictures);
        var seven = art.Face("07_denar", 64, 109);
        Assert.Same(seven, art.Face(26, 64, 109));
        Assert.Equal(41, art.CacheSize().Pictures);
    }

    [Fact]
    public void A_menu_resized_again_and_again_keeps_a_few_backgrounds_only()
    {
        var first = GamePictures.MenuBackground(false, 64, 36);
        // Widths 65 to 70 follow 64, seven sizes in all, so the new object for 64 below shows that
        // fewer than seven stay.
        for (int i = 1; i <= 6; i++) GamePictures.MenuBackground(false, 64 + i, 36);
        Assert.NotSame(first, GamePictures.MenuBackground(false, 64, 36));
        var kept = GamePictures.MenuBackground(false, 70, 36);
        Assert.Same(kept, GamePictures.MenuBackground(false, 70, 36));
    }
}
