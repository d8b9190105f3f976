/*
 * Exercises the choices of the settings panel: deck art, background, language, sound and
 * notifications, and the room the menu leaves for a banner. Most tests write a stored value first
 * and then call Start, because the menu reads its settings at that point. They then act by a click
 * or a direct call on the menu, and compare the widgets, the stored settings and, for the choices
 * a match uses, the values on Device() and Setup(). A new setting should keep these places in
 * step.
 */
using Scopa.Engine.Localization;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Menu;

public class MenuSelectorTests
{
    /// <summary>
    /// Indexes run from 0 to 8: a step right from 8 gives 0, and a step left from 0 gives 8. The
    /// third case is a plain step, from 3 to 4.
    /// </summary>
    [Theory]
    [InlineData(8, true, 0)]
    [InlineData(0, false, 8)]
    [InlineData(3, true, 4)]
    public void The_deck_art_selector_wraps_both_ways_and_hands_the_choice_to_the_game(int from, bool right, int expected)
    {
        using var f = new MenuFixture();
        f.Settings.SetInt(NetworkManager.KeyDeckArt, from);
        var menu = f.Start();
        Assert.Equal(from, f.Host.Device().carte_index);

        f.Host.Click("btn_impostazioni");
        // The selector sits inside the settings panel, so the panel gets time to open before the
        // arrow is clicked.
        f.Host.Advance(0.3);
        f.Host.Click(f.Node("carte_selector").Find(right ? "select_right" : "select_left")!);

        Assert.Equal(expected, f.Host.Device().carte_index);
        // The match receives the deck index as text, while the device and the settings hold it as
        // a number.
        Assert.Equal(expected.ToString(), f.Host.Setup().selected_carte);
        Assert.Equal(expected, f.Settings.GetInt(NetworkManager.KeyDeckArt));
        Assert.Equal(NetworkManager.DeckArtNames[expected], menu.View.carte_display!.Text);
    }

    /// <summary>
    /// There are fifteen backgrounds, 0 to 14, so both ends wrap here at 14 and not at 8 as for the
    /// decks.
    /// </summary>
    [Theory]
    [InlineData(14, true, 0)]
    [InlineData(0, false, 14)]
    [InlineData(3, true, 4)]
    public void The_background_selector_wraps_both_ways(int from, bool right, int expected)
    {
        using var f = new MenuFixture();
        f.Settings.SetInt(NetworkManager.KeyBackground, from);
        var menu = f.Start();

        // The methods are called directly, so this test does not depend on the panel being open.
        if (right) menu.select_right_sfondo(); else menu.select_left_sfondo();

        Assert.Equal(expected, f.Host.Device().sfondo_index);
        Assert.Equal(expected, f.Settings.GetInt(NetworkManager.KeyBackground));
        // Indexes 0 to 3 are plain looks without a picture. The expected values 0, 4 and 14 cover
        // a plain look, the first wood and the last one.
        var preview = menu.View.sfondo_preview!;
        // Plain looks clear the picture and take their colour; woods show a picture drawn in white.
        Assert.Equal(expected < 4, preview.Picture is null);
    }

    [Fact]
    public void Without_a_stored_background_the_selector_starts_at_0_and_stores_nothing()
    {
        using var f = new MenuFixture();
        f.Start();
        Assert.Equal(0, f.Host.Device().sfondo_index);
        // The key must stay absent: a stored 0 would count as a choice of the first plain look and
        // end the random wood of each match.
        Assert.False(f.Settings.Has(NetworkManager.KeyBackground));
    }

    [Fact]
    public void Without_a_stored_background_the_panel_shows_the_random_wood_a_match_draws_until_one_is_chosen()
    {
        using var f = new MenuFixture();
        var menu = f.Start();
        f.Host.Click("btn_impostazioni");
        f.Host.Advance(0.3);
        var preview = menu.View.sfondo_preview!;
        Assert.NotNull(preview.Picture);
        Assert.Equal("A different wood each match", menu.View.sfondo_name!.Text);

        // With nothing stored the index is 0, so one step right gives 1. That is a plain look,
        // which is why the picture disappears.
        menu.select_right_sfondo();
        f.Host.AdvanceFrames(1);
        Assert.Null(preview.Picture);
        Assert.Equal(1, f.Settings.GetInt(NetworkManager.KeyBackground));
        Assert.NotEqual("A different wood each match", menu.View.sfondo_name.Text);
    }

    [Fact]
    public void A_stored_deck_art_out_of_range_falls_back_to_the_first()
    {
        using var f = new MenuFixture();
        // 42 lies beyond the last deck, 8. The menu has to replace it before it reaches the device
        // index or the match setup.
        f.Settings.SetInt(NetworkManager.KeyDeckArt, 42);
        f.Start();
        Assert.Equal(0, f.Host.Device().carte_index);
        Assert.Equal("0", f.Host.Setup().selected_carte);
    }
}

public class MenuBannerRoomTests
{
    [Theory]
    [InlineData(960, 540, 0)]
    [InlineData(960, 540, 1)]
    [InlineData(1280, 720, 0)]
    public void With_a_banners_room_taken_the_menu_column_stays_inside_what_is_left_and_its_buttons_work(int width, int height, int top)
    {
        using var f = new MenuFixture(width, height);
        var menu = f.Start();
        // A tenth of the height: 54 for a window 540 high and 72 for one 720 high.
        float banner = MathF.Round(height * 0.1f);
        menu.banner_fit(banner, top);
        f.Host.AdvanceFrames(5);
        var area = f.Node("MainMenuArea").ScreenRect;
        var column = f.Node("MainMenupanel").Find("Column")!;
        foreach (var row in column.Children)
        {
            var r = row.ScreenRect;
            // Half a unit of slack at both edges absorbs rounding in the layout; a row further out
            // would lie under the banner or off the area.
            Assert.True(r.Y >= area.Y - 0.5f && r.Y + r.Height <= area.Y + area.Height + 0.5f, $"{row.Name} {r} outside {area}");
        }
        // Fitting inside the area is not enough: the click shows that a button still reacts after
        // the column has been squeezed.
        f.Host.Click("btn_impostazioni");
        f.Host.Advance(0.3);
        Assert.True(f.Visible("panelsetting"));
    }
}

public class MenuLanguageTests
{
    private static string TwoPlayersText(MenuFixture f) => Scopa.Engine.Hosting.HeadlessHost.ReadLabel(f.Node("btn_2_giocatori").Find("Text")!);

    /// <summary>
    /// The options are English 0, Spanish 1, Italian 2 and Portuguese 3. The match is
    /// case-sensitive, so "italian" falls back to 0 just as an unknown language does.
    /// </summary>
    [Theory]
    [InlineData("Klingon", 0, "2 players")]
    [InlineData("italian", 0, "2 players")]
    [InlineData("Italian", 2, "2 giocatori")]
    [InlineData("Portuguese", 3, "2 jogadores")]
    public void A_stored_language_outside_the_four_falls_back_to_English(string stored, int option, string text)
    {
        using var f = new MenuFixture();
        f.Settings.SetString(Localizer.LanguageKey, stored);
        // The language is stored after the fixture was made, so the localizer is restarted to read
        // it before the menu builds its texts.
        f.RestartLocalizer();
        var menu = f.Start();
        f.Host.Advance(0.6);

        Assert.Equal(option, menu.View.drop_down_lingua!.Value);
        Assert.Equal(text, TwoPlayersText(f));
    }

    [Fact]
    public void Choosing_a_language_changes_every_text_at_once_and_is_kept()
    {
        using var f = new MenuFixture();
        f.Settings.SetString(Localizer.LanguageKey, "English");
        var menu = f.Start();
        f.Host.Advance(0.6);
        f.Host.Click("btn_impostazioni");
        f.Host.Advance(0.3);

        // The first click opens the list and the second picks from it. Items count from zero, so
        // Item 1 is Spanish.
        f.Host.Click("drop_down_lingua");
        f.Host.Click("Item 1");

        Assert.Equal("Spanish", f.Settings.GetString(Localizer.LanguageKey));
        Assert.Equal("2 jugadores", TwoPlayersText(f));
        Assert.Equal("Ajustes", Scopa.Engine.Hosting.HeadlessHost.ReadLabel(f.Node("panelsetting").Find("Card/Title")!));
        // The sharing text lives on the menu object and not in a label, so it is checked apart
        // from the visible texts.
        Assert.Equal("Juega conmigo!Vellutria", menu.subject_sharing);

        // The next start of the app puts the selector on the stored language.
        f.RestartLocalizer();
        menu = f.Start();
        f.Host.Advance(0.6);
        Assert.Equal(1, menu.View.drop_down_lingua!.Value);
    }
}

public class MenuToggleTests
{
    [Fact]
    public void Stored_toggles_are_restored_and_changes_are_stored()
    {
        using var f = new MenuFixture();
        // 0 means off. Music and voices are stored as off, while the score toggle has no stored
        // value and must therefore come up on.
        f.Settings.SetInt(NetworkManager.KeyMusic, 0);
        f.Settings.SetInt(NetworkManager.KeyVoices, 0);
        var menu = f.Start();

        Assert.False(menu.UseMusic);
        Assert.True(menu.View.MusicMuted);
        Assert.False(menu.View.vociVospel_Toggle!.IsOn);
        Assert.True(menu.View.score_Toggle!.IsOn);

        f.Host.Click("btn_impostazioni");
        f.Host.Advance(0.3);
        // Each click flips the current state: music goes from 0 to 1, and score from its unstored
        // default of on to 0.
        f.Host.Click("music_Toggle");
        f.Host.Click("score_Toggle");

        Assert.True(menu.UseMusic);
        Assert.False(menu.View.MusicMuted);
        Assert.Equal(1, f.Settings.GetInt(NetworkManager.KeyMusic));
        Assert.Equal(0, f.Settings.GetInt(NetworkManager.KeyScore));
        Assert.False(menu.UseScore);
    }

    [Fact]
    public void The_music_loops_while_the_menu_shows_and_the_toggle_silences_it()
    {
        using var f = new MenuFixture();
        var menu = f.Start();
        // Exactly one looping sound may start. Its handle is kept so that the later volume check
        // follows this same playback.
        var music = Assert.Single(f.Audio.Events, e => e.Call == Scopa.Engine.Headless.AudioCall.Play && e.Loop);
        Assert.Equal("music", music.Clip);
        Assert.True(f.Audio.VolumeOf(music.Handle) > 0);

        f.Host.Click("btn_impostazioni");
        f.Host.Advance(0.3);
        f.Host.Click("music_Toggle");

        // The toggle silences the music through its volume. Leaving the menu for a match, below,
        // is what takes it out of the playing sounds.
        Assert.Equal(0f, f.Audio.VolumeOf(music.Handle));
        Assert.Contains("button_click", f.Audio.Played);
        menu.singlePlayer("");
        f.Host.AdvanceFrames(1);
        Assert.DoesNotContain("music", f.Audio.NowPlaying);
    }

    [Fact]
    public void The_notifications_warning_shows_only_while_no_choice_is_stored()
    {
        using var f = new MenuFixture();
        var menu = f.Start();
        menu.privacy_control_notification_permission();
        f.Host.Advance(0.2);
        Assert.True(f.Visible("warning_notifications"));

        f.Host.Click("exit_btn_warning_avviso");
        Assert.False(f.Visible("warning_notifications"));
        // Closing the warning counts as a refusal and stores 0. The fallback -1 tells that stored
        // 0 from no choice at all, and the second request then stays quiet.
        Assert.Equal(0, f.Settings.GetInt(NetworkManager.KeyNotification, -1));

        menu.privacy_control_notification_permission();
        f.Host.Advance(0.2);
        Assert.False(f.Visible("warning_notifications"));
    }
}
