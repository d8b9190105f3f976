using Scopa.Engine.Input;

namespace Scopa.Engine.Widgets;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/> (within a <see cref="ToggleGroup"/> turning one on turns the
/// others off). <see cref="Checkmark"/>, when set, is shown only while on. <see cref="OnValueChanged"/> hears every
/// change made through <see cref="IsOn"/>.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Graphic (usually a tick or a filled dot) shown while on.</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without calling the listeners (for restoring saved choices).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this, true);
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_group is not null && !value && _isOn && !_group.AllowSwitchOff && _group.AnyOtherOn(this) == false && notify)
            return; // the last toggle on in a group cannot be switched off by the player
        if (_isOn == value) { UpdateCheckmark(); return; }
        _isOn = value;
        UpdateCheckmark();
        if (value) _group?.NotifyOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateCheckmark()
    {
        if (Checkmark?.Node is { } n && n != Node) n.SetActive(_isOn);
    }

    protected internal override void OnEnable() => UpdateCheckmark();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        IsOn = !IsOn;
    }

    protected internal override void OnDetached()
    {
        base.OnDetached();
        _group?.Unregister(this);
    }
}

/// <summary>Makes its toggles exclusive: at most one is on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Scene.Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether the toggle that is on may be clicked off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;
    public IEnumerable<Toggle> ActiveToggles => _toggles.Where(t => t.IsOn);
    public Toggle? FirstActive => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);
    internal bool AnyOtherOn(Toggle t) => _toggles.Any(o => o != t && o.IsOn);

    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn)
            {
                if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
            }
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        AllowSwitchOff = allow;
    }
}
