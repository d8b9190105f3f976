using System.Numerics;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Input;

/// <summary>
/// The pointer's state as handlers see it. Positions are screen pixels (y down); use
/// <see cref="Node.ScreenToLocal"/> or <see cref="LayoutPosition"/> for layout space.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is, screen pixels (y down).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event, screen pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the press began, screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The mouse button (0: the main one).</summary>
    public int Button { get; internal set; }
    /// <summary>The node that blocked the hit under the pointer (topmost), or null.</summary>
    public Node? Hovered { get; internal set; }
    /// <summary>The node whose handler heard the press.</summary>
    public Node? PressedNode { get; internal set; }
    /// <summary>The node being dragged (the one whose handler heard drag begin).</summary>
    public Node? DraggedNode { get; internal set; }
    /// <summary>True between drag begin and drag end.</summary>
    public bool Dragging { get; internal set; }
    /// <summary>Wheel movement of a scroll event (positive away from the user: content moves down).</summary>
    public float WheelDelta { get; internal set; }
    /// <summary>Position in layout space (y up, origin lower-left).</summary>
    public Vector2 LayoutPosition { get; internal set; }
    /// <summary>Movement since the previous event in layout space (y up).</summary>
    public Vector2 LayoutDelta => new(Delta.X, -Delta.Y);
    /// <summary>Set by a handler to stop the event from going further.</summary>
    public bool Used { get; set; }
    /// <summary>Keys held with the press (Shift for extending a selection).</summary>
    public KeyModifiers Modifiers { get; internal set; }
}

/// <summary>Hears the press of the main button on its node (or a child that passes the hit up).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
/// <summary>Hears the release of a press that began on its node, wherever the pointer is then.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>A press and release on the same handler without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Hears the pointer coming over its node or one of its children.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
/// <summary>Hears the pointer leaving its node and all its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Hears the start of a drag (the pointer moved past the threshold while pressed on a drag handler).</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
/// <summary>
/// Makes its node draggable (a press on it or a child may start a drag) and hears every move of the drag.
/// </summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
/// <summary>Hears the release that ends a drag, after any drop target heard its drop.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Hears a drag released over it, before the dragged node hears its drag end.</summary>
public interface IDropHandler { void OnDrop(PointerEventData e); }
/// <summary>Hears the mouse wheel over its node (<see cref="PointerEventData.WheelDelta"/>).</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>A component that takes keyboard focus (text fields).</summary>
public interface IFocusable
{
    /// <summary>Keyboard focus arrived (a press on the node, Tab, or code).</summary>
    void OnFocus();
    /// <summary>Keyboard focus went elsewhere.</summary>
    void OnBlur();
    /// <summary>A key press (or key repeat) while focused; false passes it on to <see cref="InputRouter.KeyDown"/>.</summary>
    bool OnKey(in InputEvent e);
    /// <summary>A typed character (Unicode code point, never a control character) while focused.</summary>
    void OnText(int codepoint);
}

/// <summary>Decides whether its node takes pointer hits at a screen point (images, labels, panels).</summary>
public interface IHitTarget
{
    /// <summary>False lets hits pass to what lies below.</summary>
    bool BlocksHits { get; }
}
