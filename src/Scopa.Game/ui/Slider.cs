using System.Numerics;
using Scopa.Engine.Input;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Game.UI;

/// <summary>A level from 0 to 1 on a rounded track: a press or a drag along it sets the level where the pointer is,
/// the part of the track left of the knob filled.</summary>
public sealed class Slider : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float _value = 1;

    public Node? Fill { get; set; }
    public Node? Knob { get; set; }

    /// <summary>Raised with the new level as the player moves it (not after <see cref="SetValueWithoutNotify"/>).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Raised once the player lets go, with the level he chose.</summary>
    public UiEvent<float> OnReleased { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            if (v == _value) return;
            SetValueWithoutNotify(v);
            OnValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        Place();
    }

    protected override void Awake() => Place();

    public void OnPointerDown(PointerEventData e) => Value = At(e.Position);

    public void OnBeginDrag(PointerEventData e) => Value = At(e.Position);

    public void OnDrag(PointerEventData e) => Value = At(e.Position);

    public void OnEndDrag(PointerEventData e) => OnReleased.Invoke(_value);

    /// <summary>The level under a screen point: the knob's centre travels between the track's rounded ends.</summary>
    private float At(Vector2 screen)
    {
        var r = Node.ScreenRect;
        float end = r.Height / 2;
        float travel = MathF.Max(1, r.Width - 2 * end);
        return Clamp((screen.X - r.X - end) / travel);
    }

    private void Place()
    {
        if (Knob is not null)
        {
            Knob.AnchorMin = Knob.AnchorMax = new Vector2(0, 0.5f);
            var size = Node.Size;
            float end = size.Y / 2;
            Knob.AnchoredPosition = new Vector2(end + (size.X - 2 * end) * _value, 0);
        }
        if (Fill is not null)
        {
            Fill.AnchorMin = Vector2.Zero;
            Fill.AnchorMax = new Vector2(0, 1);
            var size = Node.Size;
            Fill.OffsetMin = Vector2.Zero;
            Fill.OffsetMax = new Vector2(size.Y / 2 + (size.X - size.Y) * _value, 0);
        }
    }

    protected override void LateUpdate() => Place();

    private static float Clamp(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);
}
