using System.Numerics;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Engine.Input;

/// <summary>
/// Works a screen's controls from the keyboard: Tab (Shift+Tab back) moves a focus ring among the controls that can
/// be used now, in reading order (top to bottom, then left to right); Enter or Space uses the one in focus as a click
/// would. A text field or a drop-down in focus gets the keys itself (a drop-down opens on Enter), except Tab, which
/// goes on to the next control of any kind (from a form's last field to its buttons). <see cref="Scope"/>
/// names the part of the screen Tab moves in (the panel on top), so controls under a popup are never reached.
/// A gamepad's d-pad moves the focus too (its A is Enter). Escape is left to the screen (closing its panel on top).
/// </summary>
public sealed class KeyNavigation : Component
{
    /// <summary>The subtree whose controls Tab moves among; null (or a null answer) for this node's subtree.</summary>
    public Func<Node?>? Scope { get; set; }

    /// <summary>
    /// Act only while <see cref="Scope"/> names a subtree (a popup open over a screen whose keys mean something else
    /// the rest of the time, like the game's table).
    /// </summary>
    public bool OnlyInScope { get; set; }

    /// <summary>Hear the keys itself (default); false when an owner hands them over through <see cref="Handle"/>.</summary>
    public bool Listens { get; set; } = true;

    /// <summary>The ring's colour.</summary>
    public Color RingColor { get; set; } = new(0xF2, 0xC1, 0x4E);

    /// <summary>The drawing order of the ring among the top-level nodes: above every layer.</summary>
    public const int RingSortOrder = 1 << 20;

    /// <summary>The control in focus; null before the first Tab or after it went away.</summary>
    public Selectable? Current { get; private set; }

    private Hosting.EngineHost? _host;
    private Node? _ring;

    protected internal override void Awake()
    {
        // A top-level node of its own, drawn over everything (popups of other layers included).
        _ring = new Node("key_focus_ring", Host.Root) { SortOrder = RingSortOrder };
        _ring.AnchorMin = _ring.AnchorMax = Vector2.Zero;
        _ring.Pivot = new Vector2(0.5f, 0.5f);
        _ring.AddComponent<OutlineRect>();
        _ring.SetActive(false);
    }

    protected internal override void OnEnable()
    {
        _host = Host;
        _host.Input.AddNavigator(this);
        if (Listens) _host.Input.KeyDown += OnKey;
    }

    protected internal override void OnDisable()
    {
        _host?.Input.KeyDown -= OnKey;
        _host?.Input.RemoveNavigator(this);
        _host = null;
        _ring?.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        if (_ring is { IsDestroyed: false } ring) ring.Destroy();
    }

    /// <summary>The controls Tab reaches now, in reading order.</summary>
    public List<Selectable> Controls()
    {
        var scope = Scope?.Invoke() ?? (OnlyInScope ? null : Node);
        if (scope is null) return [];
        var rows = new List<(Selectable Control, Rect Rect)>();
        foreach (var s in scope.GetComponentsInChildren<Selectable>())
        {
            if (!s.IsActiveAndEnabled || !s.IsInteractable || !s.Node.ActiveInHierarchy) continue;
            if (s.Node.Name == _ring?.Name) continue;
            var r = s.Node.ScreenRect;
            if (r.Width < 1 || r.Height < 1) continue;
            rows.Add((s, r));
        }
        // Reading order: controls whose middles lie within half a control's height count as one row.
        rows.Sort((a, b) =>
        {
            float ay = a.Rect.Y + a.Rect.Height / 2, by = b.Rect.Y + b.Rect.Height / 2;
            float tolerance = MathF.Min(a.Rect.Height, b.Rect.Height) / 2;
            if (MathF.Abs(ay - by) > tolerance) return ay.CompareTo(by);
            return a.Rect.X.CompareTo(b.Rect.X);
        });
        return rows.ConvertAll(r => r.Control);
    }

    /// <summary>Moves the focus by <paramref name="step"/> controls (wrapping); the first Tab takes the first control.</summary>
    public void Move(int step)
    {
        var controls = Controls();
        if (controls.Count == 0) { SetCurrent(null); return; }
        // A text field that got the keys by a click (or from its neighbour) is where Tab goes on from.
        var from = Host.Input.Focused is Selectable focused && controls.Contains(focused) ? focused : Current;
        int at = from is null ? -1 : controls.IndexOf(from);
        int next = at < 0 ? (step > 0 ? 0 : controls.Count - 1) : ((at + step) % controls.Count + controls.Count) % controls.Count;
        SetCurrent(controls[next]);
    }

    /// <summary>Uses the control in focus as a click would; false when none is in focus.</summary>
    public bool Activate()
    {
        if (Current is not { IsInteractable: true } c || !Controls().Contains(c)) return false;
        switch (c)
        {
            case Button b: b.OnClick.Invoke(); break;
            case Toggle t: t.IsOn = !t.IsOn; break;
            case IFocusable f:
                Host.Input.Focus(f);
                if (c is Dropdown) f.OnKey(InputEvent.KeyPress(Key.Enter));
                break;
            default: return false;
        }
        return true;
    }

    private void SetCurrent(Selectable? control)
    {
        Current = control;
        if (control is not null) Host.Input.RaiseNavigatorFocused(control);
        // A text field or a drop-down takes the keys while in focus; anything else leaves them to this navigator.
        if (control is IFocusable f) Host.Input.Focus(f);
        else if (Host.Input.Focused is not null) Host.Input.Focus(null);
    }

    private void OnKey(InputEvent e) => Handle(e);

    /// <summary>Tab, Shift+Tab, Enter and Space; true when the key was one of them.</summary>
    public bool Handle(in InputEvent e)
    {
        switch (e.Key)
        {
            case Key.Tab: Move((e.Modifiers & KeyModifiers.Shift) != 0 ? -1 : 1); return true;
            // A gamepad's d-pad walks the controls as Tab does.
            case Key.Up or Key.Left when Gamepad.IsPad(e): Move(-1); return true;
            case Key.Down or Key.Right when Gamepad.IsPad(e): Move(1); return true;
            case Key.Enter or Key.Space when (e.Modifiers & KeyModifiers.Alt) == 0: Activate(); return true;
            default: return false;
        }
    }

    protected internal override void LateUpdate()
    {
        if (_ring is null || _host is null) return;
        // A text field moves the keys to its neighbour on Tab itself (and a click gives one the keys): the ring follows.
        if (_host.Input.Focused is Selectable { IsDestroyed: false } focused && focused != Current && Current is not null) Current = focused;
        // The control went away, or a panel opened over it: the focus starts again at the next Tab.
        if (Current is { } c && (c.IsDestroyed || !c.Node.ActiveInHierarchy || !Controls().Contains(c))) Current = null;
        if (Current is null) { if (_ring.ActiveSelf) _ring.SetActive(false); return; }
        var r = Current.Node.ScreenRect;
        float pad = MathF.Max(3, MathF.Min(r.Width, r.Height) * 0.08f);
        _ring.SizeDelta = new Vector2(r.Width + 2 * pad, r.Height + 2 * pad);
        _ring.Position = new Vector2(r.X + r.Width / 2, _host.ScreenSize.Y - (r.Y + r.Height / 2));
        var outline = _ring.GetComponent<OutlineRect>()!;
        outline.Color = RingColor;
        outline.Thickness = MathF.Max(3, pad * 0.8f);
        if (!_ring.ActiveSelf) _ring.SetActive(true);
    }
}
