using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.UI;

namespace Scopa.Game.Access;

/// <summary>
/// The high-contrast look of a screen's menus and panels, while the setting is on: the ivory surfaces become white
/// with a black edge, their brown and muted inks black, the dimming behind a panel darker. It looks at the screen's
/// colours as the builders gave them (the shared look's own), so it follows rows and panels made later, and gives
/// every colour back when the setting goes off.
/// </summary>
public sealed class HighContrastLook : Component
{
    public static readonly Color Surface = Color.White, Ink = new(0, 0, 0), Edge = new(0, 0, 0), Scrim = new(0, 0, 0, 215);

    /// <summary>How often the screen is looked over again for new nodes, in seconds.</summary>
    const double Every = 0.25;

    private readonly Dictionary<Graphic, (Color Color, Color Border, float Width)> _changed = [];
    private double _next;
    private bool _on;

    protected override void LateUpdate()
    {
        if (Time.Time < _next) return;
        _next = Time.Time + Every;
        bool on = AccessOptions.HighContrast(Host.Services.TryGet<Scopa.Engine.Settings.SettingsStore>());
        if (on)
        {
            foreach (var gone in _changed.Keys.Where(g => g.Node.IsDestroyed).ToList()) _changed.Remove(gone);
            Apply(Node);
        }
        else if (_on) Restore();
        _on = on;
    }

    private void Apply(Node node)
    {
        foreach (var g in node.Components.OfType<Graphic>())
        {
            // A colour given again by the code (a row refilled) is changed again; the first one is kept to give back.
            if (Contrast(g) is not { } look) continue;
            var image = g as Image;
            _changed.TryAdd(g, (g.Color, image?.BorderColor ?? default, image?.BorderWidth ?? 0));
            g.Color = look.Color;
            if (look.Edge && image is not null) { image.BorderColor = Edge; image.BorderWidth = MathF.Max(image.BorderWidth, 2); }
        }
        foreach (var child in node.Children) Apply(child);
    }

    /// <summary>The high-contrast colour of a graphic in one of the shared look's colours; null for any other.</summary>
    private static (Color Color, bool Edge)? Contrast(Graphic g)
    {
        var c = g.Color;
        if (g is Label) return c == Theme.Ink || c == Theme.InkMuted ? (Ink, false) : null;
        if (c == Theme.Panel || c == Theme.PanelSunken) return (Surface, true);
        if (c == Theme.Secondary) return (Surface, true);
        if (c == Theme.Scrim) return (Scrim, false);
        return null;
    }

    private void Restore()
    {
        foreach (var (g, was) in _changed)
            if (!g.Node.IsDestroyed)
            {
                g.Color = was.Color;
                if (g is Image image) { image.BorderColor = was.Border; image.BorderWidth = was.Width; }
            }
        _changed.Clear();
    }
}
