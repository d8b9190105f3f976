/*
 * Checks the drawn pictures other than cards: avatar layers, woods, table and menu backgrounds,
 * the coin, speech bubbles and small icons. No stored images are used; the tests read single
 * pixels where a shape must be clear or solid, and otherwise measure with Coverage, OpaqueWidth,
 * MeanColour and Diff. Pixels are walked as four bytes, red, green, blue and alpha, so a step of 4
 * moves one pixel on. Pictures supplies both the names for the icon theory and the pictures looked
 * up by those names.
 */
using Scopa.Engine.Rendering;
using Scopa.Game.Assets.Art;

namespace Scopa.Game.Tests.Assets;

[Collection(AssetCollection.Name)]
public class PictureTests
{
    [Fact]
    public void The_four_avatar_folders_hold_at_least_six_transparent_layers_of_one_size()
    {
        foreach (var folder in AvatarLayers.FolderNames)
        {
            var layers = AvatarLayers.Folder(folder);
            Assert.True(layers.Count >= 6, $"{folder} has {layers.Count} pictures");
            foreach (var layer in layers)
            {
                Assert.Equal((AvatarLayers.Size, AvatarLayers.Size), (layer.Width, layer.Height));
                Assert.Equal(0, layer.GetPixel(0, 0).A);
                // The lower bound catches a layer with next to nothing drawn, the upper one a
                // layer that would hide too much of what lies beneath it.
                Assert.True(Coverage(layer) is > 0.005 and < 0.6, $"{folder}/{layer.Name} covers {Coverage(layer):P0}");
            }
        }
        Assert.Throws<KeyNotFoundException>(() => AvatarLayers.Folder("bodies"));
    }

    [Fact]
    public void The_face_layer_sits_on_the_head_and_the_kit_covers_the_shoulders()
    {
        // The first body is the reference for all the faces. A face pixel counts once its alpha is
        // above 128, so a faint soft edge may pass the outline, and any body alpha above 0 is
        // enough beneath it.
        var body = AvatarLayers.Bodies[0];
        foreach (var face in AvatarLayers.Faces)
            for (int i = 0; i < face.Pixels.Length; i += 4)
                if (face.Pixels[i + 3] > 128)
                    Assert.True(body.Pixels[i + 3] > 0, $"{face.Name} draws off the head at pixel {i / 4}");
        // every kit hides the bare shoulders at the lower corners of the portrait
        int y = AvatarLayers.Size - 4;
        foreach (var kit in AvatarLayers.Kits)
            foreach (int x in new[] { 40, AvatarLayers.Size - 40 })
                Assert.Equal(255, kit.GetPixel(x, y).A);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    public void A_wood_tile_repeats_without_a_seam(int wood)
    {
        var t = Woods.Tile(wood);
        int n = Woods.TileSize;
        // no line across the tile's edge stands out more than the strongest line inside it (a grain ring or a
        // plank seam): the edges meet as if the tile went on
        double LineDiff(Func<int, (Color, Color)> pair) => Enumerable.Range(0, n).Sum(k => { var (a, b) = pair(k); return Diff(a, b); });
        // The last column is set against the first, as they meet when tiles lie side by side; the
        // next line does the same for rows.
        double acrossColumns = LineDiff(k => (t.GetPixel(n - 1, k), t.GetPixel(0, k)));
        double acrossRows = LineDiff(k => (t.GetPixel(k, n - 1), t.GetPixel(k, 0)));
        double worstColumn = Enumerable.Range(0, n - 1).Max(x => LineDiff(k => (t.GetPixel(x, k), t.GetPixel(x + 1, k))));
        double worstRow = Enumerable.Range(0, n - 1).Max(y => LineDiff(k => (t.GetPixel(k, y), t.GetPixel(k, y + 1))));
        // The edge may exceed the strongest inner line by 10 percent. Dividing by n only turns the
        // sums into a difference per pixel for the message.
        Assert.True(acrossColumns <= worstColumn * 1.1, $"seam between the right and left edges: {acrossColumns / n:F1} against {worstColumn / n:F1}");
        Assert.True(acrossRows <= worstRow * 1.1, $"seam between the bottom and top edges: {acrossRows / n:F1} against {worstRow / n:F1}");
        // The filled picture is 37 columns wider than a tile, so column n + 5 lies in the second
        // copy and must repeat column 5.
        var filled = Woods.Fill(wood, n + 37, 21);
        Assert.Equal(t.GetPixel(5, 3), filled.GetPixel(n + 5, 3));
    }

    [Fact]
    public void The_eleven_woods_are_distinct()
    {
        // Woods are told apart by average colour alone, so two with different grain but nearly the
        // same mean would fail.
        var means = Enumerable.Range(0, Woods.Count).Select(i => MeanColour(Woods.Tile(i))).ToList();
        for (int a = 0; a < means.Count; a++)
            for (int b = a + 1; b < means.Count; b++)
                Assert.True(Diff(means[a], means[b]) > 12, $"{Woods.Names[a]} and {Woods.Names[b]} look alike");
    }

    /// <summary>
    /// The first colour has alpha 251, so the background must keep a slightly clear colour as it is
    /// and not force it to 255.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 245, 57, 251)]
    [InlineData(1, 255, 0, 0, 255)]
    [InlineData(2, 50, 50, 96, 255)]
    [InlineData(3, 29, 159, 29, 255)]
    public void The_plain_table_backgrounds_have_the_table_colours(int choice, byte r, byte g, byte b, byte a)
    {
        // Pixel (29, 19) is the last one of a 30 x 20 picture, so the fill has to reach the far
        // corner.
        var pic = GamePictures.TableBackground(choice, 30, 20)!;
        Assert.Equal(new Color(r, g, b, a), pic.GetPixel(29, 19));
        Assert.Equal(new Color(r, g, b, a), GamePictures.TableColours[choice]);
    }

    /// <summary>
    /// The values on either side of the valid range. A bad choice gives null, whereas a bad size,
    /// tested below, throws.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(15)]
    public void A_background_choice_outside_zero_to_fourteen_has_no_picture(int choice)
    {
        Assert.Null(GamePictures.TableBackground(choice, 30, 20));
        Assert.Null(GamePictures.WoodTile(choice));
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(20, -5)]
    [InlineData(9000, 20)]
    public void A_background_size_out_of_reason_is_refused_before_any_memory_is_taken(int w, int h)
    {
        // Zero, negative and oversized measures are tried on a plain colour and on a choice beyond
        // the four plain ones, so both must check the size.
        Assert.Throws<ArgumentOutOfRangeException>(() => GamePictures.TableBackground(1, w, h));
        Assert.Throws<ArgumentOutOfRangeException>(() => GamePictures.TableBackground(9, w, h));
    }

    [Fact]
    public void The_coin_narrows_as_it_turns_edge_on()
    {
        var frames = GamePictures.CoinSpin(64, 8);
        Assert.Equal(8, frames.Count);
        // Frame 0 is taken as face-on and frame 4, halfway through, as edge-on, so the eight
        // frames stand for half a turn and not a full one. With a full width of 60 the edge may be
        // at most 19 pixels, as 60 / 3 is 20 and the comparison is strict.
        int full = OpaqueWidth(frames[0]), edge = OpaqueWidth(frames[4]);
        Assert.True(edge < full / 3, $"edge-on {edge}px against face-on {full}px");
        Assert.True(OpaqueWidth(frames[2]) > edge && OpaqueWidth(frames[2]) < full);
    }

    /// <summary>
    /// Only the keys are used, so the size 64 has no bearing on the test; an entry added to
    /// Pictures is tested without a change here.
    /// </summary>
    public static TheoryData<string> PictureNames() => new(Pictures(64).Keys);

    [Theory]
    [MemberData(nameof(PictureNames))]
    public void Each_picture_is_square_of_the_size_asked_and_stands_on_a_clear_ground(string name)
    {
        foreach (int size in new[] { 24, 64, 128 })
        {
            var pic = Pictures(size)[name];
            Assert.Equal((size, size), (pic.Width, pic.Height));
            Assert.Equal(0, pic.GetPixel(0, 0).A);
            // At size 24 this asks for at least 87 of the 576 pixels.
            Assert.True(Coverage(pic) > 0.15, $"{name} at {size}: nearly empty");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_speech_bubble_points_its_tail_to_its_side(bool tailRight)
    {
        var b = GamePictures.SpeechBubble(tailRight, 200, 100);
        Assert.Equal((200, 100), (b.Width, b.Height));
        Assert.Equal(0, b.GetPixel(0, 0).A);
        Assert.Equal(255, b.GetPixel(100, 40).A);
        // below the box only the tail is drawn, on its own side
        int left = 0, right = 0;
        // Row 90 of 100 is split at the middle, columns 0 to 99 counting as left. The assertion
        // wants pixels on the tail's side and none on the other, so a tail drawn on both sides
        // fails too.
        for (int x = 0; x < 200; x++)
            if (b.GetPixel(x, 90).A > 128) { if (x < 100) left++; else right++; }
        Assert.True(tailRight ? right > 0 && left == 0 : left > 0 && right == 0, $"tail pixels left {left}, right {right}");
    }

    [Fact]
    public void The_menu_backgrounds_are_opaque_and_differ_by_orientation()
    {
        var land = GamePictures.MenuBackground(false, 320, 180);
        var port = GamePictures.MenuBackground(true, 180, 320);
        Assert.Equal((320, 180), (land.Width, land.Height));
        Assert.Equal((180, 320), (port.Width, port.Height));
        // Compared to three decimals, so of the 57600 pixels a handful, up to 28, could be clear
        // without a failure.
        Assert.Equal(1.0, Coverage(land), 3);
        Assert.Equal(1.0, Coverage(port), 3);
    }

    /// <summary>
    /// Tiny and extreme shapes: one pixel, a few pixels, and strips 150 times longer than wide.
    /// Drawing must not throw, and the size must come out exactly as asked.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(false, 12, 7)]
    [InlineData(false, 3000, 20)]
    [InlineData(true, 20, 3000)]
    public void A_menu_background_of_any_shape_is_drawn(bool portrait, int w, int h)
    {
        var pic = GamePictures.MenuBackground(portrait, w, h);
        Assert.Equal((w, h), (pic.Width, pic.Height));
    }

    /// <summary>
    /// The keys must not depend on the size, because names gathered at 64 are looked up again at 24
    /// and 128. Each call asks for the whole set, even when one picture is wanted.
    /// </summary>
    private static Dictionary<string, Picture> Pictures(int s) => new()
    {
        ["anonymous_user"] = GamePictures.AnonymousUser(s), ["computer"] = GamePictures.Computer(s),
        ["chair"] = GamePictures.EmptyChair(s), ["chair_taken"] = GamePictures.TakenChair(s),
        ["coin"] = GamePictures.Coin(s), ["hourglass"] = GamePictures.Hourglass(s), ["envelope"] = GamePictures.Envelope(s),
        ["badge"] = GamePictures.Badge(s), ["music_on"] = GamePictures.MusicOn(s), ["music_off"] = GamePictures.MusicOff(s),
        ["win_mark"] = GamePictures.WinMark(s),
    };

    private static double Coverage(Picture p)
    {
        long opaque = 0;
        // Starts at byte 3, the alpha of the first pixel. Anything above 16 counts as covered, so
        // half-clear edges are included while the faintest traces are not.
        for (int i = 3; i < p.Pixels.Length; i += 4) if (p.Pixels[i] > 16) opaque++;
        return opaque / (double)(p.Width * p.Height);
    }

    private static int OpaqueWidth(Picture p)
    {
        // Counts solid pixels along the middle row only; a gap in the shape would lower the
        // number.
        int y = p.Height / 2, n = 0;
        for (int x = 0; x < p.Width; x++) if (p.GetPixel(x, y).A > 128) n++;
        return n;
    }

    private static Color MeanColour(Picture p)
    {
        // Alpha is ignored, so clear pixels weigh as much as solid ones. The sums are long, and
        // the mean, rounded down, stays within a byte.
        long r = 0, g = 0, b = 0, n = p.Width * p.Height;
        for (int i = 0; i < p.Pixels.Length; i += 4) { r += p.Pixels[i]; g += p.Pixels[i + 1]; b += p.Pixels[i + 2]; }
        return new Color((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    /// <summary>
    /// Sum over three channels, from 0 to 765, without alpha. Woods that differ by 4 in each
    /// channel give 12 and just miss the limit of more than 12.
    /// </summary>
    private static double Diff(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
