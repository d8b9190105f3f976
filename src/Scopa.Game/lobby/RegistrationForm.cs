using System.Collections;
using System.Globalization;
using Scopa.Engine.Localization;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game.Lobby;

/// <summary>
/// The registration form and the profile panel share this behaviour: the name entry with its filter, the age,
/// province and country drop-downs, and the registration request with every answer's message. They differ in the
/// name filter, the proposed name, the country chosen when none is stored, and the panel that comes next.
/// </summary>
public abstract class RegistrationForm : Component
{
    public TextField? inputField;
    public Dropdown? m_dropdownAges, m_dropdownProvince, m_dropdownPaese;
    /// <summary>The province row, shown only while the country is Italy.</summary>
    public Node? provinceRow;
    /// <summary>The message box; its first child holds the text line.</summary>
    public Node? warning;
    public Button? continue_btn;
    /// <summary>The panel shown after an accepted registration.</summary>
    public Node? nextPanel;

    public string age = "-", provincia = "-", paese = "-";
    public string new_age = "-", new_provincia = "-", new_paese = "-";

    protected SettingsStore Settings { get; private set; } = null!;
    protected Localizer Phrases { get; private set; } = null!;
    private bool _filled, _busy;
    private Random _random = Random.Shared;

    /// <summary>True for the characters the name may keep.</summary>
    protected abstract bool Allowed(char c);

    /// <summary>True for the characters the name may keep.</summary>
    public bool Allows(char c) => Allowed(c);

    /// <summary>The signs <see cref="Allowed"/> keeps besides letters, digits and blanks, as the player is told them.</summary>
    protected abstract string AllowedSigns { get; }

    /// <summary>The proposed name when none is stored, or null to propose none.</summary>
    protected abstract string? ProposedName(Random random);

    /// <summary>The country to select and store when none is stored; null for none.</summary>
    protected abstract string? DefaultCountry();

    /// <summary>Called with an accepted outcome before the panels switch.</summary>
    protected virtual void OnAccepted(RegistrationOutcome outcome) { }

    protected override void Awake()
    {
        Settings = MenuServices.Settings(Host);
        Phrases = MenuServices.Localizer(Host);
        _random = Host.Services.TryGet<Random>() ?? Random.Shared;
        Fill();
    }

    protected override void OnEnable()
    {
        Restore(propose: true);
        ShowWarning(null);
        _busy = false;
        // Each time a form opens, the menu looks whether to ask about challenge notifications.
        if (NetworkManager.Of(Host) is { } menu) menu.StartCoroutine(menu.control_notification_permission());
    }

    /// <summary>Fills the drop-downs once and binds the handlers.</summary>
    private void Fill()
    {
        if (_filled) return;
        _filled = true;
        Add(m_dropdownAges, RegistrationLists.Ages, v => new_age = v);
        Add(m_dropdownProvince, RegistrationLists.Provinces, v => new_provincia = v);
        Add(m_dropdownPaese, RegistrationLists.Countries, v =>
        {
            new_paese = v;
            provinceRow?.SetActive(v == RegistrationLists.Italy);
        });
        inputField?.OnValueChanged.AddListener(SetPlayerName);
        new_age = new_provincia = age = provincia = paese = new_paese = "-";
        Host.Device().defaultName = "";
    }

    private static void Add(Dropdown? dd, IReadOnlyList<string> options, Action<string> changed)
    {
        if (dd is null) return;
        dd.ClearOptions();
        dd.AddOptions([RegistrationLists.NoChoice, .. options]);
        dd.OnValueChanged.AddListener(i => changed(dd.SelectedText));
    }

    /// <summary>The stored name and choices put back into the form.</summary>
    protected void Restore(bool propose)
    {
        Host.Device().defaultName = Settings.TryGetString(Registration.KeyName, out var stored) ? stored : "";
        string shown = Host.Device().defaultName.Trim().Length > 0 ? Host.Device().defaultName : propose ? ProposedName(_random) ?? "" : "";
        if (inputField is not null)
        {
            inputField.Text = shown;
            SetPlayerName(inputField.Text);
        }
        age = Select(m_dropdownAges, Registration.KeyAge, v => new_age = v);
        provincia = Select(m_dropdownProvince, Registration.KeyProvince, v => new_provincia = v);
        paese = Select(m_dropdownPaese, Registration.KeyCountry, v => new_paese = v);
        if (!Settings.Has(Registration.KeyCountry) && DefaultCountry() is { } country && m_dropdownPaese is not null)
        {
            int at = m_dropdownPaese.Options.IndexOf(country);
            if (at >= 0)
            {
                m_dropdownPaese.Value = at;
                Settings.SetString(Registration.KeyCountry, country);
                paese = country;
            }
        }
        provinceRow?.SetActive(new_paese == RegistrationLists.Italy);
    }

    private string Select(Dropdown? dd, string key, Action<string> chosen)
    {
        if (!Settings.TryGetString(key, out var value)) return "-";
        if (dd is not null)
        {
            int at = dd.Options.IndexOf(value);
            if (at >= 0)
            {
                dd.SetValueWithoutNotify(at);
                chosen(value);
            }
        }
        return value;
    }

    /// <summary>
    /// The name filter: characters outside the allowed set go, and the warning says which ones a name may hold;
    /// blanks stay as typed (the name is trimmed when it is confirmed). The button works only with a name.
    /// </summary>
    public void SetPlayerName(string value)
    {
        if (inputField is not null && value.FirstOrDefault(c => !Allowed(c)) is var refused and not '\0')
        {
            inputField.Text = new string(value.Where(Allowed).ToArray());
            ShowWarning(string.Format(CultureInfo.InvariantCulture, Phrases.Get("reg_name_chars"), refused, AllowedSigns));
        }
        SetContinue(inputField is null || inputField.Text.Trim().Length > 0);
    }

    private void SetContinue(bool on)
    {
        if (continue_btn is not null) continue_btn.Interactable = on && !_busy;
    }

    /// <summary>The confirm button.</summary>
    public void registername()
    {
        if (_busy || inputField is null || inputField.Text.Trim().Length == 0) return;
        _busy = true;
        SetContinue(false);
        StartCoroutine(Register(inputField.Text.Trim()));
    }

    private IEnumerator Register(string name)
    {
        var server = GameServer.For(Host);
        string pushId = "";
        yield return push_manager.get_create_userID(Settings, server, id => pushId = id);
        ShowWarning(null);
        RegistrationOutcome? outcome = null;
        yield return Registration.PostUser(server, Settings, pushId, name, new_age, new_provincia, new_paese, o => outcome = o);
        _busy = false;
        SetContinue(true);
        if (outcome is null) yield break;
        if (outcome.Accepted)
        {
            OnAccepted(outcome);
            string line = outcome.Message(Phrases);
            if (line.Length > 0) NetworkManager.Of(Host)?.View.Toast(line);
            Node.SetActive(false);
            UiKit.Show(nextPanel);
            yield break;
        }
        ShowWarning(outcome.Message(Phrases));
        if (outcome.Result == RegistrationResult.NetworkProblem)
        {
            yield return new WaitForSeconds(2);
            ShowWarning(null);
            OnNetworkProblem();
        }
    }

    /// <summary>Shows a name that was refused elsewhere (the command line's) with the reason.</summary>
    public void Refused(string name, string reason)
    {
        if (inputField is not null) inputField.Text = name;
        ShowWarning(reason);
    }

    /// <summary>After a network problem: the profile panel puts the stored values back.</summary>
    protected virtual void OnNetworkProblem() { }

    /// <summary>Shows the warning with a line, or hides it for null.</summary>
    protected void ShowWarning(string? text)
    {
        if (warning is null) return;
        if (warning.ChildCount > 0) UiKit.SetText(warning.GetChild(0), text ?? "");
        warning.SetActive(text is not null);
    }

    /// <summary>The warning's text while it is shown, else null.</summary>
    public string? WarningText => warning is { ActiveSelf: true } w && w.ChildCount > 0
        ? w.GetChild(0).GetComponent<Label>()?.PlainText : null;

    /// <summary>A whole number from 1 to <paramref name="max"/> as text (the name keeps its digits only).</summary>
    protected static string RandomDigits(Random random, int max) =>
        random.Next(1, max + 1).ToString(CultureInfo.InvariantCulture);
}

/// <summary>The first registration form: ASCII letters, digits, blank and hyphen; "Utente" and a number proposed.</summary>
public sealed class set_name_script : RegistrationForm
{
    /// <summary>The profile panel's name field, filled after a registration that stored the name.</summary>
    public TextField? inputFieldNamePlayerPanel;

    protected override bool Allowed(char c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or ' ' or '-';

    protected override string AllowedSigns => "-";

    protected override string? ProposedName(Random random)
    {
        // The name shown and the name compared differ, so a first confirmation always sends the request.
        Host.Device().defaultName = "Utente" + RandomDigits(random, 50000);
        return "Utente" + RandomDigits(random, 500000);
    }

    protected override string? DefaultCountry() => RegistrationLists.Italy;

    protected override void OnAccepted(RegistrationOutcome outcome)
    {
        if (inputFieldNamePlayerPanel is not null && outcome.Result is not RegistrationResult.Unchanged)
            inputFieldNamePlayerPanel.Text = outcome.Name;
    }
}

/// <summary>
/// The profile panel before the tables lobby: the same form with a wider name filter (+ _ ! &amp; too), the coins
/// and points, and the way on to the lobby.
/// </summary>
public sealed class nameplayerpanel_script : RegistrationForm
{
    public Label? monete_text, punti_text;

    protected override bool Allowed(char c) => AppOptions.IsNameChar(c);

    protected override string AllowedSigns => "+ _ ! - &";

    protected override string? ProposedName(Random random) => "User" + RandomDigits(random, 50000);

    protected override string? DefaultCountry() => Host.Platform.SystemLanguage.ToLowerInvariant() switch
    {
        var l when l.StartsWith("it", StringComparison.Ordinal) => RegistrationLists.Italy,
        var l when l.StartsWith("pt", StringComparison.Ordinal) => "Brazil",
        var l when l.StartsWith("es", StringComparison.Ordinal) => "Spain",
        _ => null,
    };

    protected override void OnEnable()
    {
        base.OnEnable();
        aggiorna_monete();
        if (punti_text is not null)
            punti_text.Text = Phrases.Get("punti") + ": " +
                (Settings.TryGetInt("partite_vinte", out var p) ? p.ToString(CultureInfo.InvariantCulture) : "0");
    }

    /// <summary>Shows the stored coin balance.</summary>
    public void aggiorna_monete()
    {
        if (monete_text is not null && Settings.TryGetInt(Services.Coins.Key, out var m))
            monete_text.Text = m.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnNetworkProblem() => Restore(propose: false);

    /// <summary>Closed (by × or Escape) with a changed name that was never confirmed: the player is told it was not kept.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (inputField is null || !Settings.TryGetString(Registration.KeyName, out var stored) || stored.Trim().Length == 0) return;
        string typed = inputField.Text.Trim();
        if (typed.Length > 0 && typed != stored.Trim() && NetworkManager.Of(Host) is { IsDestroyed: false } menu)
            menu.View.Toast(Phrases.Get("profile_name_not_kept"));
    }

    /// <summary>Forgets the stored name.</summary>
    public void delete_memory() => Settings.SetString(Registration.KeyName, "");
}
