/*
 * Starts the menu with one stored match record and reads the score panel's only row back from its
 * labels. A score of -1 marks the side that ran out of time; the row then says who it was and
 * shows 0 for both sides.
 */
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Game.Lobby;
using Scopa.Game.Tests.Menu;

namespace Scopa.Game.Tests.Duel;

public class TimeOutRowTests
{
    /// <summary>
    /// With three names the last two are the opponents, so both are blamed. A plain 0 to 0 has no
    /// -1 and gets no note.
    /// </summary>
    [Theory]
    [InlineData(";0,-1,01/03/2026 18:20,Mario", "01/03/2026 18:20  ·  Mario ran out of time", "0", "0")]
    [InlineData(";-1,0,01/03/2026 18:20,Mario", "01/03/2026 18:20  ·  You ran out of time", "0", "0")]
    [InlineData(";0,-1,01/03/2026 18:20,Anna,Luca,Sara", "01/03/2026 18:20  ·  Luca & Sara ran out of time", "0", "0")]
    [InlineData(";0,0,01/03/2026 18:20,Mario", "01/03/2026 18:20", "0", "0")]
    [InlineData(";7,4,01/03/2026 18:20,Mario", "01/03/2026 18:20", "7", "4")]
    public void A_row_of_a_match_lost_by_time_out_says_who_ran_out_of_time(string record, string dateLine, string mine, string theirs)
    {
        using var f = new MenuFixture();
        // The record and the flag that opens the panel are set before Start, so the menu finds
        // both when it comes up.
        f.Settings.SetString(LocalResults.Key, record);
        f.Host.Device().openscorepanel = 1;
        f.Start();

        var row = Assert.Single(f.Node("scorepanel").Descendants(n => n.Name == "Image_score"));
        Assert.Equal(dateLine, HeadlessHost.ReadLabel(row.Find("dateText")!));
        Assert.Equal((mine, theirs), (HeadlessHost.ReadLabel(row.Find("my_points")!), HeadlessHost.ReadLabel(row.Find("enemy_points")!)));
    }
}
