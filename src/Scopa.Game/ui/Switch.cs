using System.Numerics;
using Scopa.Engine.Scene;
using Scopa.Engine.Tweens;
using Scopa.Engine.Widgets;

namespace Scopa.Game.UI;

/// <summary>An on/off switch: a rounded track with a knob that slides across; a click flips it.</summary>
public sealed class Switch : Component
{
    private bool _on;
    private float _knobPos;

    public Image? Track { get; set; }
    public Node? Knob { get; set; }

    /// <summary>Raised with the new state after a click (not after <see cref="SetIsOnWithoutNotify"/>).</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _on;
        set
        {
            if (_on == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Changes the state and its look without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool on)
    {
        _on = on;
        float target = on ? 1 : 0;
        if (Node.Host is { } host && Node.ActiveInHierarchy)
        {
            host.Tweens.KillAll(Node);
            host.Tweens.Value(Node, _knobPos, target, Theme.MotionSeconds * 0.75f, Place).SetEase(Ease.OutCubic);
        }
        else Place(target);
    }

    protected override void Awake()
    {
        Node.GetComponent<Button>()?.OnClick.AddListener(() => IsOn = !IsOn);
        Place(_on ? 1 : 0);
    }

    private void Place(float t)
    {
        _knobPos = t;
        if (Track is not null) Track.Color = Scopa.Engine.Rendering.Color.Lerp(new(190, 178, 156), Theme.Win, t);
        if (Knob is not null)
        {
            // The knob is a square as tall as the track, sliding from the left end to the right end.
            float x = 0.25f + 0.5f * t;
            Knob.AnchorMin = new Vector2(x, 0.5f);
            Knob.AnchorMax = new Vector2(x, 0.5f);
        }
    }
}
