/*
 * Starts the menu with a panel named in AppOptions, as the command line would, and checks what is
 * visible and what is stored. The options go into the host's services before Start, because the
 * menu looks them up while it loads.
 */
namespace Scopa.Game.Tests.Menu;

/// <summary>A panel named on the command line (<c>--panel</c>) opens on top, also on a first start.</summary>
public class CommandLinePanelTests
{
    /// <summary>
    /// Each row pairs the name given on the command line with the node that must become visible;
    /// the two differ.
    /// </summary>
    [Theory]
    [InlineData("register", "SetNamePanel")]
    [InlineData("profile", "NamePlayerPanel")]
    [InlineData("lobby", "MultiPlayerPanel")]
    [InlineData("settings", "panelsetting")]
    public void TheNamedPanelOpensOverTheMenuAndTheSlidesWaitForTheNextStart(string name, string panel)
    {
        using var f = new MenuFixture(seenPresentation: false);
        f.Settings.SetInt("ToggleValueNotification", 0);
        f.Host.Services.Set(new AppOptions { Panel = name });
        f.Start();
        f.Host.AdvanceFrames(3);

        Assert.True(f.Visible(panel));
        Assert.False(f.Visible("Slides_presentazione"));
        Assert.True(f.Visible("MainMenupanel"));
        // The slides were held back, not seen, so nothing may be stored that would hide them at
        // the next start.
        Assert.False(f.Settings.Has("anteprima_gia_vista"));
    }
}

/// <summary>The picture panels opened straight from the command line, with the profile panel never shown.</summary>
public sealed class CommandLinePicturePanelTests
{
    /// <summary>
    /// Keeping the avatar must work without the profile panel, which stays hidden until the picture
    /// is on disk.
    /// </summary>
    [Fact]
    public void The_avatar_creator_opened_alone_keeps_the_composed_avatar_as_the_profile_picture()
    {
        using var f = new MenuFixture();
        f.Settings.SetInt("ToggleValueNotification", 0);
        f.Host.Services.Set(new AppOptions { Panel = "avatar" });
        f.Start();
        f.Host.AdvanceFrames(3);
        Assert.True(f.Visible("avatar_creator"));
        Assert.False(f.Visible("NamePlayerPanel"));

        f.Host.Click("btn_ok_merge");
        var file = Path.Combine(f.Dir, "data", "profilo", "AvatarPhoto.png");
        // The file is not there as soon as the click returns, so the host is run on until it
        // appears.
        Assert.True(f.Host.AdvanceUntilDone(() => File.Exists(file)), "the avatar was not kept");
        Assert.False(f.Visible("avatar_creator"));
        Assert.NotNull(Scopa.Engine.Rendering.Picture.TryDecode(File.ReadAllBytes(file)));

        // The profile shows it when it opens.
        f.Node("NamePlayerPanel").SetActive(true);
        f.Host.AdvanceFrames(15);
        var shown = f.Node("profile_picture").GetComponent<Scopa.Game.Social.ProfilePictureScript>()!.avatar!;
        // The picture is loaded after the panel opens, so this waits for it too.
        Assert.True(f.Host.AdvanceUntilDone(() => shown.Picture is not null));
    }
}
