/*
 * Starts the menu as on a first run with a panel named in AppOptions, and checks that the panel
 * takes the place of the slides while the menu stays visible beneath.
 */
namespace Scopa.Game.Tests.Menu;

/// <summary>A panel named on the command line (<c>--panel</c>) opens on top, also on a first start.</summary>
public class CommandLinePanelTests
{
    [Theory]
    [InlineData("register", "SetNamePanel")]
    [InlineData("profile", "NamePlayerPanel")]
    [InlineData("lobby", "MultiPlayerPanel")]
    [InlineData("settings", "panelsetting")]
    public void TheNamedPanelOpensOverTheMenuAndTheSlidesWaitForTheNextStart(string name, string panel)
    {
        using var f = new MenuFixture(seenPresentation: false);
        f.Settings.SetInt("ToggleValueNotification", 0);
        // The options must be registered before Start, which is when the menu reads the panel's
        // name.
        f.Host.Services.Set(new AppOptions { Panel = name });
        f.Start();
        f.Host.AdvanceFrames(3);

        Assert.True(f.Visible(panel));
        Assert.False(f.Visible("Slides_presentazione"));
        Assert.True(f.Visible("MainMenupanel"));
        // The key that marks the slides as seen stays unset, so they are put off and not lost.
        Assert.False(f.Settings.Has("anteprima_gia_vista"));
    }
}
