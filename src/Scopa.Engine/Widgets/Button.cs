using System.Numerics;
using Scopa.Engine.Input;
using Scopa.Engine.Rendering;

namespace Scopa.Engine.Widgets;

public enum SelectionState { Normal, Hovered, Pressed, Disabled }

/// <summary>
/// Base of controls that react to the pointer: keeps the hover/press state and shows it on
/// <see cref="TargetGraphic"/> (by default the first graphic on the node): hover lightens, press darkens and
/// shrinks the node a little, disabled fades. Not interactable when <see cref="Interactable"/> is false or a canvas
/// group above says so.
/// </summary>
public abstract class Selectable : Scene.Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _hover, _down;

    /// <summary>The graphic whose look follows the state; null picks the node's first graphic.</summary>
    public Graphic? TargetGraphic { get; set; }
    public bool Interactable { get; set; } = true;
    public float HoverLighten { get; set; } = 0.14f;
    public Color PressedMultiply { get; set; } = new(212, 212, 212);
    public float PressedScale { get; set; } = 0.96f;
    public float DisabledAlpha { get; set; } = 0.45f;

    /// <summary>True when the control takes clicks now.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.AllowsInteraction(Node);

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled : _down && _hover ? SelectionState.Pressed : _hover || _down ? SelectionState.Hovered : SelectionState.Normal;

    public virtual void OnPointerDown(PointerEventData e) { _down = true; _hover = true; }
    public virtual void OnPointerUp(PointerEventData e) { _down = false; }
    public virtual void OnPointerEnter(PointerEventData e) => _hover = true;
    public virtual void OnPointerExit(PointerEventData e) => _hover = false;

    protected internal override void OnDisable()
    {
        _hover = _down = false;
        ApplyLook();
    }

    protected internal override void OnDetached()
    {
        Node.StateAlpha = 1;
        Node.PressScale = 1;
    }

    protected internal override void LateUpdate() => ApplyLook();

    private void ApplyLook()
    {
        var g = TargetGraphic ?? Node.GetComponent<Graphic>();
        var state = State;
        if (g is not null)
        {
            g.StateLighten = state == SelectionState.Hovered ? HoverLighten : 0;
            g.StateMultiply = state == SelectionState.Pressed ? PressedMultiply : Color.White;
        }
        Node.PressScale = state == SelectionState.Pressed ? PressedScale : 1;
        // Disabled fades the whole control, caption and icons included.
        Node.StateAlpha = state == SelectionState.Disabled ? DisabledAlpha : 1;
    }
}

/// <summary>A clickable control: <see cref="OnClick"/> runs on a click while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }
}
