/*
 * Drives the profile panel's two ways of getting a picture, the file chooser and the avatar
 * creator, through a headless menu and real files in a temporary folder. A test writes its files
 * first, then opens the profile and the chooser, clicks a row by its file name and steps the host
 * until the background work is done. What was kept is read back from the menu's data folder and
 * decoded, so the checks cover the stored PNG and not just the screen. The last test calls the
 * folder description directly, without a menu.
 */
using Scopa.Engine.Rendering;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Art;
using Scopa.Game.Social;
using Scopa.Game.Tests.Menu;

namespace Scopa.Game.Tests.Social;

public class ChooserAndCreatorTests : IDisposable
{
    private readonly MenuFixture _menu = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so each case has a
    /// menu and an empty picture folder of its own.
    /// </summary>
    private readonly string _pictures = Directory.CreateTempSubdirectory("chooser-").FullName;

    public void Dispose()
    {
        // The menu goes before the folder because the chooser it hosts reads from there.
        _menu.Dispose();
        Directory.Delete(_pictures, recursive: true);
    }

    private void OpenProfile()
    {
        // The notifications question, which opens with the profile until answered, would cover its buttons.
        _menu.Settings.SetInt("ToggleValueNotification", 0);
        _menu.Start();
        _menu.Node("NamePlayerPanel").SetActive(true);
        _menu.Host.AdvanceFrames(15);
    }

    private ProfilePictureScript Profile => _menu.Node("profile_picture").GetComponent<ProfilePictureScript>()!;

    private PictureChooserScript OpenChooser()
    {
        OpenProfile();
        _menu.Host.Click(_menu.Node("btn_pick_image"));
        var chooser = _menu.Node("picture_chooser");
        Assert.True(chooser.ActiveSelf);
        var script = chooser.GetComponent<PictureChooserScript>()!;
        // The click opens the panel; this second call points it at the test's own folder. Files
        // must be written before it, as the list is made from what the folder holds at that
        // moment.
        script.Open(_pictures);
        _menu.Host.AdvanceFrames(2);
        return script;
    }

    private void Pick(PictureChooserScript chooser, string name)
    {
        // Rows are named after their files, so the file name finds the row; a name that is not
        // listed fails here on the null.
        _menu.Host.Click(_menu.Node("picture_chooser").FindDescendant(name)!);
        // Reading the file goes on beside the frames, so the outcome (message or closed panel) can
        // be trusted only once Busy has dropped.
        Assert.True(_menu.Host.AdvanceUntilDone(() => !chooser.Busy));
        _menu.Host.AdvanceFrames(2);
    }

    [Theory]
    [InlineData("notes.png", "just words, no picture", "This file is not a PNG or JPEG picture")]
    [InlineData("letter.txt", "dear friend", "This file is not a PNG or JPEG picture")]
    public void The_chooser_refuses_a_file_that_is_not_a_picture_with_its_message(string name, string content, string message)
    {
        File.WriteAllText(Path.Combine(_pictures, name), content);
        var chooser = OpenChooser();
        Pick(chooser, name);
        Assert.Equal(message, chooser.Message);
        Assert.True(_menu.Visible("picture_chooser"));
        // A refusal must leave nothing behind: the panel stays open for another choice and no
        // profile picture is written.
        Assert.False(File.Exists(Path.Combine(_menu.Dir, "data", "profilo", "AvatarPhoto.png")));
    }

    [Fact]
    public void A_picked_photo_is_cropped_round_and_kept_as_the_profile_picture_without_upload_before_registering()
    {
        var photo = new Picture(300, 200);
        // Pixels holds four bytes each in the order red, green, blue, alpha, so offsets 1 and 3
        // give an opaque green of (0, 180, 0, 255).
        for (int i = 0; i < photo.Pixels.Length; i += 4) { photo.Pixels[i + 1] = 180; photo.Pixels[i + 3] = 255; }
        File.WriteAllBytes(Path.Combine(_pictures, "holiday.png"), photo.EncodePng());
        var chooser = OpenChooser();
        _menu.Host.AdvanceFrames(15);
        Pick(chooser, "holiday.png");
        Assert.Equal("", chooser.Message);
        Assert.False(_menu.Visible("picture_chooser"));
        var profile = Profile;
        // The panel closes before the picture is necessarily stored; LastSaved stays null until
        // then, and reading the file earlier could find none.
        Assert.True(_menu.Host.AdvanceUntilDone(() => profile.LastSaved is not null));
        Assert.Equal(PictureSaved.SavedOnly, profile.LastSaved);
        var saved = Picture.TryDecode(File.ReadAllBytes(Path.Combine(_menu.Dir, "data", "profilo", "AvatarPhoto.png")))!;
        Assert.Equal((300, 200), (saved.Width, saved.Height));
        // The round crop works on alpha and keeps the 300 by 200 size: the corner lies outside the
        // circle and is transparent, the middle at (150, 100) keeps its colour.
        Assert.Equal(0, saved.GetPixel(0, 0).A);
        Assert.Equal(new Color(0, 180, 0, 255), saved.GetPixel(150, 100));
    }

    [Fact]
    public void The_creator_starts_on_the_first_pictures_and_its_merge_becomes_the_profile_picture()
    {
        OpenProfile();
        _menu.Host.Click(_menu.Node("btn_avatar_creator"));
        var creator = _menu.Node("avatar_creator");
        Assert.True(creator.ActiveSelf);
        _menu.Host.AdvanceFrames(15);
        var script = creator.GetComponent<avatar_creator_script>()!;
        Assert.Same(AvatarLayers.Bodies[0], script.body_img!.Picture);
        _menu.Host.Click(creator.FindDescendant("btn_left_hair")!);
        // One step left from index 0 wraps round to the last hair.
        Assert.Equal(AvatarLayers.Hairs.Count - 1, script.hairs_index);
        Assert.Same(AvatarLayers.Hairs[^1], script.hair_img!.Picture);
        _menu.Host.Click(creator.FindDescendant("btn_right_kit")!);
        _menu.Host.Click(creator.FindDescendant("btn_ok_merge")!);
        Assert.False(creator.ActiveSelf);
        var profile = Profile;
        Assert.True(_menu.Host.AdvanceUntilDone(() => profile.LastSaved is not null));
        var saved = Picture.TryDecode(File.ReadAllBytes(Path.Combine(_menu.Dir, "data", "profilo", "AvatarPhoto.png")))!;
        // The expected portrait follows the clicks: the last hair after one step left, kit 1 after
        // one step right, body and face still at 0. PNG loses nothing, so the pixels can be
        // compared exactly.
        var expected = AvatarMerge.Portrait(AvatarLayers.Bodies[0], AvatarLayers.Hairs[^1], AvatarLayers.Kits[1], AvatarLayers.Faces[0]);
        Assert.Equal(expected.Pixels, saved.Pixels);
    }

    [Fact]
    public void The_chooser_shows_real_thumbnails_decoded_off_the_main_loop_and_names_folders_without_a_path()
    {
        var red = new Picture(400, 300);
        for (int i = 0; i < red.Pixels.Length; i += 4) { red.Pixels[i] = 200; red.Pixels[i + 3] = 255; }
        File.WriteAllBytes(Path.Combine(_pictures, "beach.png"), red.EncodePng());
        File.WriteAllText(Path.Combine(_pictures, "fake.jpg"), "not a picture at all");
        Directory.CreateDirectory(Path.Combine(_pictures, "Trips"));
        var chooser = OpenChooser();
        // Two files carry a picture's extension but only beach.png decodes, so the count to wait
        // for is 1.
        Assert.True(_menu.Host.AdvanceUntilDone(() => chooser.ThumbnailsShown == 1), "no thumbnail came");
        _menu.Host.AdvanceFrames(2);
        var icon = _menu.Node("picture_chooser").FindDescendant("beach.png")!.Find("Icon")!.GetComponent<Image>()!;
        Assert.NotNull(icon.Picture);
        Assert.True(icon.Picture!.Width <= PictureChooserScript.ThumbnailSide && icon.Picture.Height <= PictureChooserScript.ThumbnailSide);
        // The middle pixel is read because scaling a plain red picture leaves it at 200 whatever
        // size the thumbnail gets.
        Assert.Equal(200, icon.Picture.GetPixel(icon.Picture.Width / 2, icon.Picture.Height / 2).R);
        // A file that only claims to be a picture keeps its plain mark.
        Assert.Null(_menu.Node("picture_chooser").FindDescendant("fake.jpg")!.Find("Icon")!.GetComponent<Image>()!.Picture);

        // The folder line names places and folders, never a raw path.
        string line = Scopa.Engine.Hosting.HeadlessHost.ReadLabel(_menu.Node("picture_chooser").FindDescendant("Path")!);
        Assert.DoesNotContain(_pictures, line);
        Assert.DoesNotContain("/", line);
        // A failed match yields an empty value, so this asks only that the title contains the
        // words, whatever stands around them.
        Assert.Equal("PNG or JPEG", System.Text.RegularExpressions.Regex.Match(
            Scopa.Engine.Hosting.HeadlessHost.ReadLabel(_menu.Node("picture_chooser").Find("Card/Title")!), "PNG or JPEG").Value);
    }

    [Fact]
    public void An_empty_folder_is_said_plainly_in_the_list_not_as_an_error()
    {
        var chooser = OpenChooser();
        var note = _menu.Node("picture_chooser").FindDescendant("Empty")!;
        Assert.True(note.ActiveInHierarchy);
        var label = note.GetComponentInChildren<Label>()!;
        Assert.Equal("This folder is empty: no pictures and no folders.", label.Text);
        Assert.Equal(Scopa.Game.UI.Theme.InkMuted, label.Color);
        Assert.Equal("", chooser.Message);

        File.WriteAllText(Path.Combine(_pictures, "notes.txt"), "x");
        chooser.Open(_pictures);
        // A text file is enough to hide the note, as it is listed too. Open reads the folder again
        // at once: no frame is stepped in between.
        Assert.False(note.ActiveSelf);
    }

    [Theory]
    [InlineData("/home/ann/Pictures", "chooser_pictures", "")]
    [InlineData("/home/ann/Pictures/Trips/2026", "chooser_pictures", "Trips|2026")]
    [InlineData("/home/ann/Downloads", "chooser_downloads", "")]
    [InlineData("/home/ann/Music", "chooser_home", "Music")]
    [InlineData("/srv/data/photos/a/b", "chooser_root", "…|photos|a|b")]
    public void A_folder_is_described_by_its_place_and_the_folders_below(string folder, string place, string names)
    {
        // The home folder contains the other two, so the cases also show that the closer place
        // wins: Pictures is not described as home plus "Pictures". Outside them all the root is
        // the place, and of srv, data, photos, a and b just the last three stay behind the
        // ellipsis.
        var places = new List<(string, string)> { ("chooser_pictures", "/home/ann/Pictures"), ("chooser_downloads", "/home/ann/Downloads"), ("chooser_home", "/home/ann") };
        var (key, parts) = PictureChooser.Describe(folder, places);
        Assert.Equal(place, key);
        Assert.Equal(names, string.Join("|", parts));
    }
}
