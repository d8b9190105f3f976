using System.Numerics;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Input;

/// <summary>
/// The pointer's state as handlers see it. Positions are screen pixels (y down); use
/// <see cref="Node.ScreenToLocal"/> or <see cref="LayoutPosition"/> for layout space.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event, screen pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public int Button { get; internal set; }
    /// <summary>The node that blocked the hit under the pointer (topmost), or null.</summary>
    public Node? Hovered { get; internal set; }
    /// <summary>The node whose handler heard the press.</summary>
    public Node? PressedNode { get; internal set; }
    /// <summary>The node being dragged (the one whose handler heard drag begin).</summary>
    public Node? DraggedNode { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Wheel movement of a scroll event (positive away from the user: content moves down).</summary>
    public float WheelDelta { get; internal set; }
    /// <summary>Position in layout space (y up, origin lower-left).</summary>
    public Vector2 LayoutPosition { get; internal set; }
    /// <summary>Movement since the previous event in layout space (y up).</summary>
    public Vector2 LayoutDelta => new(Delta.X, -Delta.Y);
    /// <summary>Set by a handler to stop the event from going further.</summary>
    public bool Used { get; set; }
    public KeyModifiers Modifiers { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>A press and release on the same handler without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
/// <summary>Marks a drag target: a node is draggable when a component on it (or an ancestor) implements this.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Hears a drag released over it, before the dragged node hears its drag end.</summary>
public interface IDropHandler { void OnDrop(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>A component that takes keyboard focus (text fields).</summary>
public interface IFocusable
{
    void OnFocus();
    void OnBlur();
    void OnKey(in InputEvent e);
    void OnText(int codepoint);
}

/// <summary>Decides whether its node takes pointer hits at a screen point (images, labels, panels).</summary>
public interface IHitTarget
{
    /// <summary>False lets hits pass to what lies below.</summary>
    bool BlocksHits { get; }
}
