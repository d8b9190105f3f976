using Scopa.Engine.Scene;

namespace Scopa.Game.UI;

/// <summary>The sizes of the shared look for one window size, with the text made <paramref name="TextScale"/> times
/// larger (the player's text size, 1 to 2); controls grow where their text needs it.</summary>
public readonly record struct UiMetrics(float Width, float Height, float TextScale = 1)
{
    public float Basis => Theme.Basis(Width, Height);
    public bool Portrait => Width < Height;
    public float Body => MathF.Round(Theme.BodySize(Basis) * TextScale);
    public float Small => MathF.Max(Theme.MinTextSize, MathF.Round(Body * 0.82f));
    public float ButtonText => MathF.Round(Theme.ButtonTextSize(Basis) * TextScale);
    public float Title => MathF.Round(Theme.TitleSize(Basis) * TextScale);
    public float ButtonHeight => MathF.Max(Theme.ButtonHeight(Basis), MathF.Round(ButtonText * 2.2f));
    public float Corner => Theme.Corner(Basis);
    public float Gap => Theme.Gap(Basis);
    public float Padding => Theme.Padding(Basis);

    public float SizeOf(TextRole role) => role switch
    {
        TextRole.Title => Title,
        TextRole.Button => ButtonText,
        TextRole.Small => Small,
        TextRole.Display => MathF.Round(Title * 1.6f),
        _ => Body,
    };
}

/// <summary>The three (and two derived) text sizes of the look.</summary>
public enum TextRole { Body, Small, Button, Title, Display }

/// <summary>
/// Sits on a screen's root and tells every registered element the sizes for the window, at start and whenever the
/// window changes size, so text and controls follow the window's height.
/// </summary>
public sealed class UiScale : Component
{
    private readonly List<Action<UiMetrics>> _listeners = [];
    private UiMetrics _current;
    private bool _applied;

    public UiMetrics Metrics => _applied ? _current : new UiMetrics(Node.Host?.ScreenSize.X ?? 1280, Node.Host?.ScreenSize.Y ?? 720, TextScale());

    private float TextScale() => Scopa.Game.Access.AccessOptions.TextScale(Node.Host?.Services.TryGet<Scopa.Engine.Settings.SettingsStore>());

    /// <summary>Calls <paramref name="apply"/> with the current sizes now (once known) and after every resize.</summary>
    public void OnResize(Action<UiMetrics> apply)
    {
        _listeners.Add(apply);
        if (_applied) apply(_current);
    }

    /// <summary>Runs every listener again with the current sizes.</summary>
    public void Refresh()
    {
        _current = new UiMetrics(Host.ScreenSize.X, Host.ScreenSize.Y, TextScale());
        _applied = true;
        foreach (var l in _listeners.ToArray()) l(_current);
    }

    protected override void Awake() => Refresh();

    protected override void Update()
    {
        var s = Host.ScreenSize;
        // A new window size or a new text size lays the screen out again.
        if (s.X != _current.Width || s.Y != _current.Height || TextScale() != _current.TextScale) Refresh();
    }
}

/// <summary>Runs <see cref="Apply"/> every frame after layout work: for elements placed after a text whose height changes.</summary>
public sealed class FollowText : Component
{
    public Action? Apply { get; set; }

    protected override void LateUpdate() => Apply?.Invoke();
}
