/*
 * Checks the helpers behind the profile picture: the round crop, the fit of a picture inside its
 * parent, the laying of one picture over another, and the step of the creator's arrows. Each is
 * tried alone on tiny or one-coloured pictures, so that the expected values can be worked out by
 * hand. Only the fitting tests need nodes, set up without the menu. The merge tests go from the
 * rule for two layers to the order of all four.
 */
using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Social;

namespace Scopa.Game.Tests.Social;

public class PictureHelpersTests
{
    private static Picture Filled(int w, int h, Color c)
    {
        var p = new Picture(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) p.SetPixel(x, y, c);
        return p;
    }

    [Fact]
    public void RoundCrop_keeps_the_centred_disc_and_clears_the_rim_exactly_at_the_radius()
    {
        var source = Filled(300, 200, new Color(10, 20, 30, 255));
        // The centre is (150, 100) and the radius half the shorter side, 100. A pixel stays only
        // if its distance is below the radius, and a cleared one loses its colour along with its
        // alpha.
        var crop = CanvasExtensions.RoundCrop(source);
        Assert.Equal((300, 200), (crop.Width, crop.Height));
        Assert.Equal(new Color(10, 20, 30, 255), crop.GetPixel(150, 100));   // centre
        Assert.Equal(new Color(10, 20, 30, 255), crop.GetPixel(249, 100));   // distance 99
        Assert.Equal(new Color(0, 0, 0, 0), crop.GetPixel(250, 100));         // distance exactly 100: outside
        Assert.Equal(new Color(0, 0, 0, 0), crop.GetPixel(150, 0));           // distance 100 above
        Assert.Equal(new Color(10, 20, 30, 255), crop.GetPixel(150, 1));
        Assert.Equal(new Color(0, 0, 0, 0), crop.GetPixel(0, 0));             // corner
        Assert.Equal(new Color(10, 20, 30, 255), source.GetPixel(0, 0));      // the source is left alone
    }

    /// <summary>
    /// Unturned, 200 x 100 in a 100 x 100 parent is held by the width and becomes 100 x 50. A
    /// quarter turn, 90 or -270, swaps the parent's sides, so 100 x 200 offers 200 x 100. A padding
    /// of 0.5 leaves half of each side: 200 x 100 offers 100 x 50, and a square picture gets 50 x
    /// 50.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float, float> FitCases => new()
    {
        // picture w, h, parent w, h, rotation, padding -> size w, h
        { 200, 100, 100, 100, 0, 0, 100, 50 },
        { 200, 100, 100, 200, 90, 0, 200, 100 },
        { 100, 200, 300, 100, 0, 0, 50, 100 },
        { 100, 100, 200, 100, 0, 0.5f, 50, 50 },
        { 200, 100, 100, 200, -270, 0, 200, 100 },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void SizeToParent_fits_the_picture_inside_its_parent_keeping_its_shape(int pw, int ph, float parentW, float parentH,
        float rotation, float padding, float w, float h)
    {
        var host = new HeadlessHost(800, 600);
        var parent = new Node("parent", host.Root);
        // Both anchors lie in one point, so the size comes from SizeDelta alone and not from the
        // 800 x 600 host.
        parent.AnchorMin = parent.AnchorMax = new Vector2(0.5f, 0.5f);
        parent.SizeDelta = new Vector2(parentW, parentH);
        var child = new Node("avatar", parent);
        child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 0.5f);
        child.Rotation = rotation;
        var img = child.AddComponent<Image>();
        img.Picture = new Picture(pw, ph);
        var size = CanvasExtensions.SizeToParent(img, padding);
        Assert.Equal(new Vector2(w, h), size);
        // The size is not only returned but also set on the node, and both must agree.
        Assert.Equal(new Vector2(w, h), child.Size);
    }

    [Fact]
    public void SizeToParent_without_a_parent_leaves_the_size()
    {
        var host = new HeadlessHost(800, 600);
        var loose = new Node("loose");
        loose.SizeDelta = new Vector2(30, 40);
        var img = loose.AddComponent<Image>();
        // The picture's shape, 2 to 1, differs from the node's 30 x 40, so any fitting would show
        // in the result.
        img.Picture = new Picture(200, 100);
        Assert.Equal(new Vector2(30, 40), CanvasExtensions.SizeToParent(img, 0));
    }

    [Fact]
    public void MergeTextures_lays_the_top_over_the_bottom_by_its_alpha_on_every_channel()
    {
        var bottom = new Picture(3, 1);
        bottom.SetPixel(0, 0, new Color(200, 100, 50, 255));
        bottom.SetPixel(1, 0, new Color(200, 100, 50, 255));
        bottom.SetPixel(2, 0, new Color(200, 100, 50, 128));
        var top = new Picture(3, 1);
        top.SetPixel(0, 0, new Color(9, 9, 9, 0));          // transparent: the bottom stays
        top.SetPixel(1, 0, new Color(10, 20, 30, 255));     // opaque: replaces, alpha too
        top.SetPixel(2, 0, new Color(0, 0, 0, 51));          // a fifth: a fifth of the way
        var merged = AvatarMerge.MergeTextures(bottom, top);
        Assert.Equal(new Color(200, 100, 50, 255), merged.GetPixel(0, 0));
        Assert.Equal(new Color(10, 20, 30, 255), merged.GetPixel(1, 0));
        // An alpha of 51 is 51 / 255 = 0.2, so each channel goes a fifth of the way from bottom to
        // top: 200 to 160, 100 to 80, 50 to 40. Alpha follows the same rule: 128 + (51 - 128) x
        // 0.2 = 112.6, rounded to 113.
        Assert.Equal(new Color(160, 80, 40, 113), merged.GetPixel(2, 0));
    }

    [Fact]
    public void The_portrait_puts_the_face_over_the_kit_over_the_hair_over_the_body()
    {
        Picture Dot(Color c) { var p = new Picture(1, 1); p.SetPixel(0, 0, c); return p; }
        var body = Dot(new Color(1, 1, 1, 255));
        var hair = Dot(new Color(2, 2, 2, 255));
        var clear = Dot(new Color(0, 0, 0, 0));
        // With kit and face transparent the hair shows, which puts it above the body. With all
        // four opaque, the next check finds only the face.
        Assert.Equal(new Color(2, 2, 2, 255), AvatarMerge.Portrait(body, hair, clear, clear).GetPixel(0, 0));
        Assert.Equal(new Color(4, 4, 4, 255), AvatarMerge.Portrait(body, hair, Dot(new Color(3, 3, 3, 255)), Dot(new Color(4, 4, 4, 255))).GetPixel(0, 0));
    }

    /// <summary>
    /// One step before 0 is the last index, 4, and one after 4 is 0; with a single picture the
    /// index stays at 0. In C# -1 % 5 is -1, so a bare remainder would fail the first case.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 5, 4)]
    [InlineData(4, 1, 5, 0)]
    [InlineData(2, 1, 5, 3)]
    [InlineData(0, 1, 1, 0)]
    public void Arrows_wrap_around_the_layer_pictures(int index, int by, int count, int expected) =>
        Assert.Equal(expected, avatar_creator_script.Step(index, by, count));
}
