/*
 * Checks the menu's results list against records kept as one text under LocalResults.Key. Each
 * test stores that text before Start, opens the list by its button or by setting openscorepanel to
 * 1, and then reads the rows back by node name through Rows, Shown and Text. The names of the
 * label and hourglass nodes are therefore part of what is tested, and renaming one in the scene
 * breaks these checks.
 */
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Menu;

public class MenuResultsTests
{
    /// <summary>
    /// A semicolon opens each record and commas part its fields: own points, other points, date,
    /// then the other players' names. One name makes a two-player row, three names a four-player
    /// row.
    /// </summary>
    private const string TwoThenFour = ";12,7,01/03/2026 18:20,Mario;3,11,28/02/2026 21:05,Anna,Luca,Sara";

    private static List<Node> Rows(MenuFixture f) =>
        f.Node("scorepanel").Descendants(n => n.Name == "Image_score").ToList();

    private static bool Shown(Node row, string part) => row.Find(part)!.ActiveSelf;
    private static string Text(Node row, string part) => HeadlessHost.ReadLabel(row.Find(part)!);

    [Fact]
    public void A_two_player_and_a_four_player_record_make_two_rows_in_stored_order()
    {
        using var f = new MenuFixture();
        f.Settings.SetString(LocalResults.Key, TwoThenFour);
        f.Start();
        f.Host.Click("btn_risultati");
        f.Host.AdvanceFrames(2);

        var rows = Rows(f);
        Assert.Equal(2, rows.Count);

        var two = rows[0];
        Assert.True(Shown(two, "_myname") && Shown(two, "_enemyname"));
        Assert.False(Shown(two, "_sudname") || Shown(two, "_nordname") || Shown(two, "_estname") || Shown(two, "_ovestname"));
        Assert.Equal("You", Text(two, "_myname"));
        Assert.Equal("Mario", Text(two, "_enemyname"));
        Assert.Equal(("12", "7"), (Text(two, "my_points"), Text(two, "enemy_points")));
        Assert.Equal("01/03/2026 18:20", Text(two, "dateText"));
        Assert.True(Shown(two, "myscoreLabel"));
        Assert.False(Shown(two, "enemyscorelabel"));

        var four = rows[1];
        Assert.False(Shown(four, "_myname") || Shown(four, "_enemyname"));
        // The stored names fill nord, est and ovest in that order, so Anna, Luca and Sara must not
        // be swapped; sud is the device's own player.
        Assert.Equal(("You", "Anna", "Luca", "Sara"),
            (Text(four, "_sudname"), Text(four, "_nordname"), Text(four, "_estname"), Text(four, "_ovestname")));
        Assert.True(Shown(four, "enemyscorelabel"));
        Assert.False(Shown(four, "myscoreLabel"));
        Assert.False(Shown(four, "clessidra_sud_nord") || Shown(four, "clessidra_est_ovest"));
        Assert.False(f.Visible("Empty"));
    }

    [Fact]
    public void A_registered_name_and_a_time_out_show_on_the_row()
    {
        using var f = new MenuFixture();
        f.Settings.SetString("PlayerName", "Giovanni");
        // The -1 stands in the opponent's score, and the row answers with the est_ovest hourglass
        // and the own side's label.
        f.Settings.SetString(LocalResults.Key, ";0,-1,01/03/2026 18:20,Mario");
        f.Host.Device().openscorepanel = 1;
        f.Start();

        var row = Assert.Single(Rows(f));
        Assert.Equal("Giovanni", Text(row, "_myname"));
        Assert.True(Shown(row, "myscoreLabel"));
        Assert.True(Shown(row, "clessidra_est_ovest"));
        Assert.False(Shown(row, "clessidra_sud_nord"));
    }

    [Fact]
    public void Delete_empties_the_list_and_the_stored_text()
    {
        using var f = new MenuFixture();
        // The extra record has no commas and so lacks the needed fields; it must be skipped,
        // leaving two rows and not three.
        f.Settings.SetString(LocalResults.Key, TwoThenFour + ";broken");
        f.Host.Device().openscorepanel = 1;
        f.Start();
        Assert.Equal(2, Rows(f).Count);

        f.Host.Click("btn_delete_score");

        Assert.DoesNotContain(Rows(f), r => !r.IsDestroyed);
        // The fallback "x" differs from the expected text, so a key that was removed instead of
        // emptied would fail here.
        Assert.Equal("", f.Settings.GetString(LocalResults.Key, "x"));
        Assert.True(f.Visible("Empty"));
    }
}
