/*
 * Checks the friends list logic in FriendRecords: which player rows are usable, at which text
 * lengths a search runs, and how favourites are saved, listed and deleted. Favourites live as one
 * text in a real SettingsStore, opened on a file in a temporary directory that Dispose removes.
 */
using Scopa.Engine.Settings;
using Scopa.Game.Social;

namespace Scopa.Game.Tests.Duel;

public class FriendRecordsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each has its own directory and sees no
    /// favourites of another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("friends-").FullName;
    private SettingsStore Store() => SettingsStore.Open(Path.Combine(_dir, "settings.txt"));
    /// <summary>
    /// A directory that cannot be deleted because of an I/O error must not fail a test that has
    /// passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void A_complete_row_of_another_player_is_used_and_short_rows_and_the_own_row_are_not()
    {
        // Bob's row is too short, the third carries the player's own id, and Dino's has enough
        // fields but unreadable values.
        var rows = FriendRecords.Players(
            "Anna;pA;17;2026-01-01;120;30;Roma;Italia,Bob;pB;18,Me;pMe;19;2026-01-01;40;20;Bari;Italia,Dino;pD;20;d;lots;1;2;3", "pMe");
        var row = Assert.Single(rows);
        Assert.Equal(new PlayerRow("Anna", "pA", "17", "120", "30", "Roma", "Italia"), row);
    }

    /// <summary>
    /// The length is taken after trimming, so "Mario " counts as 5 and does not run. "uten" and
    /// "utente" are refused although they have 4 and 6 characters.
    /// </summary>
    [Theory]
    [InlineData("Mari", true)]
    [InlineData("Mario", false)]
    [InlineData("Mario ", false)]
    [InlineData("Marion", true)]
    [InlineData("Mariolin", true)]
    [InlineData("  Mari  ", true)]
    [InlineData("uten", false)]
    [InlineData("utente", false)]
    [InlineData("utente12", true)]
    public void The_search_runs_at_four_six_and_eight_characters(string text, bool runs) =>
        Assert.Equal(runs, FriendRecords.SearchesAt(text));

    [Fact]
    public void Saving_twice_keeps_one_entry_and_deleting_removes_it()
    {
        var s = Store();
        Assert.True(FriendRecords.Save(s, "Anna", "pA"));
        Assert.False(FriendRecords.Save(s, "Anna", "pA"));
        Assert.True(FriendRecords.Save(s, "Bob", "pB"));
        Assert.Equal("Anna#pA##Bob#pB##", s.GetString(FriendRecords.FavouritesKey));
        FriendRecords.Delete(s, "Anna", "pA");
        Assert.Equal([("Bob", "pB")], FriendRecords.Favourites(s));
    }

    [Fact]
    public void A_damaged_favourites_text_keeps_its_good_entries_and_a_new_one_stays_whole()
    {
        var s = Store();
        // This text lacks the closing "##". Save has to supply it, or Carla would run into Bob's
        // id and both entries would be lost.
        s.SetString(FriendRecords.FavouritesKey, "Anna#pA##garbage##a#b#c##Bob#pB");
        Assert.Equal([("Anna", "pA"), ("Bob", "pB")], FriendRecords.Favourites(s));
        Assert.True(FriendRecords.Save(s, "Carla", "pC"));
        Assert.Equal([("Anna", "pA"), ("Bob", "pB"), ("Carla", "pC")], FriendRecords.Favourites(s));
    }

    [Theory]
    [InlineData("Ann#a", "pA")]
    [InlineData("Ann", "p#A")]
    [InlineData("", "pA")]
    [InlineData("Ann", " ")]
    public void A_name_or_id_with_the_separator_is_not_saved(string name, string id)
    {
        var s = Store();
        Assert.False(FriendRecords.Save(s, name, id));
        // A refused save must leave the key absent, not write an empty text.
        Assert.False(s.Has(FriendRecords.FavouritesKey));
    }
}
