using Scopa.Engine.Hosting;
using Scopa.Engine.Localization;
using Scopa.Engine.Platform;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Game.Access;

/// <summary>
/// Menus and panels read aloud as the keyboard's or the gamepad's focus moves, while narration is on: the text the
/// control in focus shows (a control with no text of its own, like a switch, is read by the label of its row), and
/// a toggle's state.
/// </summary>
public sealed class FocusNarration
{
    private readonly EngineHost _host;

    private FocusNarration(EngineHost host) => _host = host;

    /// <summary>Listens to the host's navigators once, however many screens ask.</summary>
    public static void Install(EngineHost host)
    {
        if (host.Services.TryGet<FocusNarration>() is not null) return;
        var narration = new FocusNarration(host);
        host.Services.Set(narration);
        host.Input.NavigatorFocused += narration.Read;
    }

    private void Read(Selectable control)
    {
        if (_host.Services.TryGet<ISpeech>() is not { Available: true } speech) return;
        if (!AccessOptions.Narration(_host.Services.TryGet<Scopa.Engine.Settings.SettingsStore>())) return;
        string language = _host.Services.TryGet<Localizer>()?.CurrentLanguage ?? "English";
        string text = TextOf(control);
        bool? on = control is Toggle toggle ? toggle.IsOn : control.Node.GetComponent<Scopa.Game.UI.Switch>()?.IsOn;
        if (on is { } state) text = (text + " " + State(state, language)).Trim();
        if (text.Length > 0) speech.Say(text, Narration.CodeOf(language));
    }

    /// <summary>The words a control shows, or those of the nearest enclosing row that shows some.</summary>
    public static string TextOf(Selectable control)
    {
        Node? node = control.Node;
        for (int level = 0; node is not null && level < 3; level++, node = node.Parent)
        {
            var words = node.GetComponentsInChildren<Label>()
                .Where(l => l.Node.ActiveInHierarchy && !string.IsNullOrWhiteSpace(l.Text))
                .Select(l => l.Text.Trim())
                .ToList();
            if (words.Count > 0) return string.Join(", ", words);
        }
        return "";
    }

    private static string State(bool on, string language) => (language, on) switch
    {
        ("Italian", true) => "attivo",
        ("Italian", false) => "disattivo",
        ("Spanish", true) => "activado",
        ("Spanish", false) => "desactivado",
        ("Portuguese", true) => "ligado",
        ("Portuguese", false) => "desligado",
        (_, true) => "on",
        _ => "off",
    };
}
