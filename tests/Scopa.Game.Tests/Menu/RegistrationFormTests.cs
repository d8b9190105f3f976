/*
 * These tests cover the one RegistrationForm component on its two panels, SetNamePanel for
 * registering and NamePlayerPanel for the profile. Form starts the menu and opens the panel, which
 * fills the name and the drop-downs from the settings or proposes values. Stored settings and the
 * device language must therefore be set before Form is called. After that the tests type into the
 * field or close the panel, and read back the text, the warning, the button and the settings.
 */
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Menu;

/// <summary>The two forms' name filter, their proposed names and the drop-downs restored from the stored profile.</summary>
public class RegistrationFormTests
{
    /// <summary>
    /// Starts the menu and activates the panel; the two frames let the form fill itself in before a
    /// test reads it.
    /// </summary>
    private static RegistrationForm Form(MenuFixture f, string panel)
    {
        f.Start();
        f.Node(panel).SetActive(true);
        f.Host.AdvanceFrames(2);
        return f.Node(panel).GetComponent<RegistrationForm>()!;
    }

    /// <summary>
    /// Both forms take letters, digits, blanks and the hyphen, and the profile form also takes + _
    /// ! and &amp;. Refused characters are dropped without closing up the blanks around them: "Tom
    /// &amp; Jerry!" loses &amp; and ! on registration and keeps two blanks in a row.
    /// </summary>
    [Theory]
    [InlineData("SetNamePanel", "Anna.B#1", "AnnaB1")]
    [InlineData("NamePlayerPanel", "Anna.B#1", "AnnaB1")]
    [InlineData("SetNamePanel", "Tom & Jerry!", "Tom  Jerry")]
    [InlineData("NamePlayerPanel", "Tom & Jerry!", "Tom & Jerry!")]
    [InlineData("NamePlayerPanel", "  a_b+c-d  ", "  a_b+c-d  ")]
    [InlineData("SetNamePanel", "Zoë", "Zo")]
    public void EachFormKeepsItsOwnCharacters(string panel, string typed, string kept)
    {
        using var f = new MenuFixture();
        var form = Form(f, panel);
        form.inputField!.Text = typed;
        Assert.Equal(kept, form.inputField.Text);
        Assert.True(form.continue_btn!.Interactable);
    }

    [Theory]
    [InlineData("SetNamePanel", "Mario Rossi ", "\"é\" cannot be used: a name holds letters A to Z without accents, digits, blanks and -")]
    [InlineData("NamePlayerPanel", "Ana María ", "\"é\" cannot be used: a name holds letters A to Z without accents, digits, blanks and + _ ! - &")]
    public void BlanksStayAsTheyAreTypedAndARefusedLetterIsExplained(string panel, string name, string warning)
    {
        using var f = new MenuFixture();
        var form = Form(f, panel);
        // The click gives the field the focus that Type needs; the proposed name is then cleared
        // so that only typed characters count.
        f.Host.Click(form.inputField!.Node);
        form.inputField.Text = "";
        string kept = "";
        foreach (char c in name)
        {
            f.Host.Type(c.ToString());
            // The expected text grows by the form's own Allows, so the field has to agree with it
            // after every key, trailing blanks included.
            if (form.Allows(c)) kept += c;
            Assert.Equal(kept, form.inputField.Text);
        }
        Assert.EndsWith(" ", form.inputField.Text);
        // The range [3..] cuts the quoted é, three characters, off the expected warning so that
        // the quoted í can take its place. "Mario Rossi " has nothing refused and so leaves no
        // warning.
        Assert.Equal(name.Contains('í') ? "\"í\"" + warning[3..] : null, form.WarningText);
        f.Host.Type("é");
        Assert.Equal(kept, form.inputField.Text);
        Assert.Equal(warning, form.WarningText);
    }

    /// <summary>
    /// Blanks are allowed characters but do not make a name: the button goes by the trimmed text.
    /// ".#." is emptied by the filter and ends the same way.
    /// </summary>
    [Theory]
    [InlineData("   ")]
    [InlineData(".#.")]
    [InlineData("")]
    public void ANameOfNothingAllowedDisablesTheButton(string typed)
    {
        using var f = new MenuFixture();
        var form = Form(f, "SetNamePanel");
        form.inputField!.Text = typed;
        Assert.Equal("", form.inputField.Text.Trim());
        Assert.False(form.continue_btn!.Interactable);
    }

    [Fact]
    public void TheRegistrationFormProposesAUtenteNameAndItaly()
    {
        using var f = new MenuFixture();
        var form = Form(f, "SetNamePanel");
        Assert.Matches("^Utente[0-9]+$", form.inputField!.Text);
        Assert.Equal("Italy", form.m_dropdownPaese!.SelectedText);
        // Opening the form is enough to store the proposed country; nothing has been confirmed
        // yet.
        Assert.Equal("Italy", f.Settings.GetString("PlayerPaese"));
        Assert.True(form.provinceRow!.ActiveSelf);
    }

    /// <summary>
    /// The province entries begin with a blank, and the stored text must match exactly. "Roma"
    /// without it matches no entry and falls back to "-".
    /// </summary>
    [Theory]
    [InlineData(" Roma", " Roma")]
    [InlineData("Roma", "-")]
    public void AStoredProvinceIsFoundWithItsLeadingBlankOnly(string stored, string selected)
    {
        using var f = new MenuFixture();
        f.Settings.SetString("PlayerName", "Anna");
        f.Settings.SetString("PlayerProvincia", stored);
        f.Settings.SetString("PlayerPaese", "Brazil");
        var form = Form(f, "NamePlayerPanel");
        Assert.Equal("Anna", form.inputField!.Text);
        Assert.Equal(selected, form.m_dropdownProvince!.SelectedText);
        Assert.Equal("Brazil", form.m_dropdownPaese!.SelectedText);
        // The row is hidden because the country is Brazil, although the drop-down still holds its
        // province.
        Assert.False(form.provinceRow!.ActiveSelf, "the province is asked for Italy only");
    }

    [Fact]
    public void AProfileOnAGermanDeviceChoosesNoCountry()
    {
        using var f = new MenuFixture();
        f.Platform.SystemLanguage = "de";
        var form = Form(f, "NamePlayerPanel");
        Assert.Equal("-", form.m_dropdownPaese!.SelectedText);
        // With no country chosen, nothing may be stored in the player's name either.
        Assert.False(f.Settings.Has("PlayerPaese"));
        Assert.Matches("^User[0-9]+$", form.inputField!.Text);
    }

    /// <summary>
    /// The presence of the setting decides, not its value: a stored 0 already counts as an answer.
    /// </summary>
    [Theory]
    [InlineData("SetNamePanel", false, true)]
    [InlineData("NamePlayerPanel", false, true)]
    [InlineData("SetNamePanel", true, false)]
    public void OpeningAFormAsksAboutNotificationsUntilAnswered(string panel, bool answered, bool asked)
    {
        using var f = new MenuFixture();
        if (answered) f.Settings.SetInt("ToggleValueNotification", 0);
        Form(f, panel);
        f.Host.Advance(0.3);
        Assert.Equal(asked, f.Visible("warning_notifications"));
    }

    /// <summary>
    /// The typed name is compared without its outer blanks, so " Anna " is still the stored "Anna"
    /// and closing stays silent.
    /// </summary>
    [Theory]
    [InlineData("Anna Bella", true)]
    [InlineData(" Anna ", false)]
    public void Closing_the_profile_with_a_name_never_confirmed_says_it_was_not_kept(string typed, bool told)
    {
        using var f = new MenuFixture();
        f.Settings.SetString("PlayerName", "Anna");
        var form = Form(f, "NamePlayerPanel");
        var menu = NetworkManager.Of(f.Host)!;
        // Empties the toast, so that a message from the start cannot pass for the one expected on
        // closing.
        menu.View.Toast("");
        form.inputField!.Text = typed;

        // Closes the panel without pressing the continue button, which leaves the typed name
        // unconfirmed.
        f.Node("NamePlayerPanel").SetActive(false);
        f.Host.AdvanceFrames(1);

        Assert.Equal(told ? f.Services.Localizer.Get("profile_name_not_kept") : "", menu.View.toast!.Text);
        Assert.Equal("Anna", f.Settings.GetString("PlayerName"));
    }
}
