/*
 * Runs the gallery scenes in a windowless host and looks at the objects they build. The tests
 * follow one path: register the scenes, load one by name, advance some frames, then find objects
 * by name and read the picture on their Image. The deck test expects the very objects held by the
 * DeckArts cache, so these tests share the asset collection.
 */
using Scopa.Engine.Hosting;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Art;
using Scopa.Game.Gallery;

namespace Scopa.Game.Tests.Assets;

[Collection(AssetCollection.Name)]
public class GalleryTests
{
    [Fact]
    public void The_deck_gallery_lays_out_forty_faces_in_deck_order_and_the_back_then_steps_through_the_arts()
    {
        var host = new HeadlessHost(1920, 1080);
        AssetGalleries.Register(host, deck: 7);
        host.Scenes.Load(AssetGalleries.DecksScene);
        host.AdvanceFrames(2);

        var cards = host.Get("Cards").Children;
        Assert.Equal(41, cards.Count);
        Assert.Equal(Enumerable.Range(0, 40).Select(CardKey.CodeAt).Append("back"), cards.Select(c => c.Name));
        var art = DeckArts.Get(7);
        // Being the same object proves three things at once: the art chosen at registration, the
        // card size of 100 x 170 for this window, and that the gallery takes its faces from the
        // shared cache.
        Assert.Same(art.Face(26, 100, 170), host.Get("07_denar").GetComponent<Image>()!.Picture);

        host.Click("NextArt");
        Assert.Same(DeckArts.Get(8).Back(100, 170), host.Get("back").GetComponent<Image>()!.Picture);
        // The gallery started at art 7 and the first click led to 8, the last one, so this click
        // has to wrap round to 0.
        host.Click("NextArt");
        Assert.Same(DeckArts.Get(0).Face(0, 100, 170), host.Get("01_basto").GetComponent<Image>()!.Picture);
    }

    /// <summary>
    /// The widths are no fixed share of the height: 72 of 720 is 10 percent, 192 of 2160 about 8.9.
    /// </summary>
    [Theory]
    [InlineData(720, 72)]
    [InlineData(1080, 100)]
    [InlineData(1440, 160)]
    [InlineData(2160, 192)]
    public void The_deck_gallery_opens_at_the_card_size_of_the_table_for_the_window(int height, int cardWidth)
    {
        // Multiplying first matters in integer arithmetic: 720 * 16 / 9 gives 1280, while 16 / 9
        // alone would be 1.
        var host = new HeadlessHost(height * 16 / 9, height);
        AssetGalleries.Register(host);
        host.Scenes.Load(AssetGalleries.DecksScene);
        host.AdvanceFrames(1);
        Assert.Equal(cardWidth, host.Get("Cards").Children[0].GetComponent<Image>()!.Picture!.Width);
    }

    [Fact]
    public void The_asset_gallery_shows_every_background_picture_and_avatar_layer()
    {
        var host = new HeadlessHost(1920, 1080);
        AssetGalleries.Register(host);
        host.Scenes.Load(AssetGalleries.AssetsScene);
        host.AdvanceFrames(3);
        for (int i = 0; i < GamePictures.TableBackgroundCount; i++)
            Assert.NotNull(host.Get($"Background{i}").GetComponent<Image>()!.Picture);
        // Object names join folder and position, so the loops follow the real folder contents. The
        // layer's picture is read from the last child of its object.
        foreach (var folder in AvatarLayers.FolderNames)
            for (int i = 0; i < AvatarLayers.Folder(folder).Count; i++)
                Assert.NotNull(host.Get($"{folder}{i}").Children[^1].GetComponent<Image>()!.Picture);
        Assert.NotNull(host.Get("CoinSpin").GetComponent<Image>()!.Picture);
    }
}
