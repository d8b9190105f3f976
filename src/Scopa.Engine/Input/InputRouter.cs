using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Input;

/// <summary>
/// Turns raw input into events on nodes. Hit testing finds the topmost active node with a graphic that blocks hits
/// (children above parents, later siblings above earlier ones), skipping subtrees whose canvas group lets hits through
/// and points outside a clipping ancestor. Each event then goes to the first node from the hit node up to the root
/// that has a handler for it. A press followed by a move beyond <see cref="DragThreshold"/> starts a drag when a
/// drag handler was found; on release after a drag the drop handler under the pointer hears first, then the dragged
/// node's end of drag. A release without a drag on the pressed click handler is a click.
/// </summary>
public sealed class InputRouter
{
    private readonly EngineHost _host;
    private readonly PointerEventData _data = new();
    private readonly List<Node> _hoverChain = new();
    private readonly List<Node> _newChain = new();
    private bool _pressed;
    private Node? _downNode, _clickNode, _dragNode;
    private Vector2 _lastPos;
    private bool _hasPointer, _pointerEventThisFrame;

    internal InputRouter(EngineHost host) { _host = host; }

    /// <summary>Distance in pixels the pointer must move while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8;
    public Vector2 PointerPosition => _lastPos;
    public bool IsPressed => _pressed;
    public bool IsDragging => _data.Dragging;
    /// <summary>The node being dragged, if any.</summary>
    public Node? DraggedNode => _data.Dragging ? _dragNode : null;
    /// <summary>The component that receives keys and text, or null.</summary>
    public IFocusable? Focused { get; private set; }
    /// <summary>Key presses that no focused control took (shortcuts: Escape to go back, and the like).</summary>
    public event Action<InputEvent>? KeyDown;
    /// <summary>Raised with each event after it was handled (for tools and tests).</summary>
    public event Action<InputEvent>? Processed;

    private readonly List<KeyNavigation> _navigators = [];

    /// <summary>Heard when a keyboard or gamepad navigator moves its focus onto a control (narration reads it).</summary>
    public event Action<Widgets.Selectable>? NavigatorFocused;

    internal void RaiseNavigatorFocused(Widgets.Selectable control) => NavigatorFocused?.Invoke(control);

    internal void AddNavigator(KeyNavigation n) { if (!_navigators.Contains(n)) _navigators.Add(n); }

    internal void RemoveNavigator(KeyNavigation n) => _navigators.Remove(n);

    /// <summary>
    /// True when a keyboard navigator reaches <paramref name="control"/> with Tab: a text field then leaves Tab to
    /// it, so Tab goes on from the last field to the buttons of its form.
    /// </summary>
    public bool Navigates(Widgets.Selectable control)
    {
        foreach (var n in _navigators)
            if (n.Controls().Contains(control)) return true;
        return false;
    }

    /// <summary>Gives keyboard focus to a component (null takes it away).</summary>
    public void Focus(IFocusable? target)
    {
        if (ReferenceEquals(Focused, target)) return;
        var old = Focused;
        Focused = target;
        old?.OnBlur();
        target?.OnFocus();
    }

    internal void ResetState()
    {
        _pressed = false;
        _downNode = _clickNode = _dragNode = null;
        _data.Dragging = false;
        _hoverChain.Clear();
        Focused = null;
    }

    internal void FrameUpdate()
    {
        // A focused component that went away loses focus.
        if (Focused is Component c && (c.IsDestroyed || !c.IsActiveAndEnabled)) Focus(null);
        // A still pointer over things that moved, appeared or went: hover follows what is under it now.
        if (_hasPointer && !_pointerEventThisFrame && !_pressed)
        {
            var hit = HitTest(_lastPos);
            if (_hoverChain.Count == 0 ? hit is not null : _hoverChain[0] != hit)
            {
                Prepare(_lastPos);
                _data.Hovered = hit;
                UpdateHover(hit);
            }
        }
        _pointerEventThisFrame = false;
    }

    internal void Process(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputKind.PointerMove: Move(e.Position); break;
            case InputKind.PointerDown: Down(e); break;
            case InputKind.PointerUp: Up(e); break;
            case InputKind.Wheel: Wheel(e); break;
            case InputKind.KeyDown:
            case InputKind.KeyUp:
                if (e.Kind != InputKind.KeyDown) break;
                if (Focused is { } f && f.OnKey(e)) break;
                KeyDown?.Invoke(e);
                break;
            case InputKind.Text:
                if (Focused is { } t && e.Codepoint >= 32 && e.Codepoint != 127) t.OnText(e.Codepoint);
                break;
        }
        Processed?.Invoke(e);
    }

    private void Prepare(Vector2 pos)
    {
        _hasPointer = true;
        _pointerEventThisFrame = true;
        _data.Delta = pos - _lastPos;
        _data.Position = pos;
        _data.LayoutPosition = new Vector2(pos.X, _host.ScreenSize.Y - pos.Y);
        _data.Used = false;
        _lastPos = pos;
    }

    private void Move(Vector2 pos)
    {
        Prepare(pos);
        var hit = HitTest(pos);
        _data.Hovered = hit;
        UpdateHover(hit);
        if (!_pressed) return;
        if (!_data.Dragging && _dragNode is not null && Alive(_dragNode) &&
            Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
        {
            _data.Dragging = true;
            _data.DraggedNode = _dragNode;
            Send<IBeginDragHandler>(_dragNode, h => h.OnBeginDrag(_data));
        }
        if (_data.Dragging && _dragNode is not null && Alive(_dragNode))
            Send<IDragHandler>(_dragNode, h => h.OnDrag(_data));
    }

    private void Down(in InputEvent e)
    {
        // Only the main button presses, clicks and drags.
        if (e.Button != 0) return;
        // A press while one is held means the release was lost (outside the window): end the old one quietly.
        if (_pressed) CancelPress();
        Prepare(e.Position);
        var hit = HitTest(e.Position);
        _data.Hovered = hit;
        UpdateHover(hit);
        _pressed = true;
        _data.Button = e.Button;
        _data.PressPosition = e.Position;
        _data.Dragging = false;
        _data.DraggedNode = null;
        _data.Modifiers = e.Modifiers;

        var focus = FindHandler<IFocusable>(hit);
        Focus(focus);

        _downNode = FindHandlerNode<IPointerDownHandler>(hit);
        _clickNode = FindHandlerNode<IPointerClickHandler>(hit);
        _dragNode = FindHandlerNode<IDragHandler>(hit);
        _data.PressedNode = _downNode ?? _clickNode;
        if (_downNode is not null) Send<IPointerDownHandler>(_downNode, h => h.OnPointerDown(_data));
    }

    private void Up(in InputEvent e)
    {
        if (!_pressed || e.Button != 0) return;
        Prepare(e.Position);
        var hit = HitTest(e.Position);
        _data.Hovered = hit;
        _pressed = false;
        if (_downNode is not null && Alive(_downNode)) Send<IPointerUpHandler>(_downNode, h => h.OnPointerUp(_data));
        if (_data.Dragging)
        {
            // A dragged node that went away meanwhile drops nothing.
            var drop = _dragNode is not null && Alive(_dragNode) ? FindHandlerNode<IDropHandler>(hit) : null;
            if (drop is not null) Send<IDropHandler>(drop, h => h.OnDrop(_data));
            if (_dragNode is not null && Alive(_dragNode)) Send<IEndDragHandler>(_dragNode, h => h.OnEndDrag(_data));
        }
        else if (_clickNode is not null && Alive(_clickNode) && FindHandlerNode<IPointerClickHandler>(hit) == _clickNode)
        {
            Send<IPointerClickHandler>(_clickNode, h => h.OnPointerClick(_data));
        }
        _data.Dragging = false;
        _data.DraggedNode = null;
        _downNode = _clickNode = _dragNode = null;
        UpdateHover(HitTest(e.Position));
    }

    /// <summary>Ends a press without a click or a drop (its drag, if any, still hears its end).</summary>
    private void CancelPress()
    {
        _pressed = false;
        if (_downNode is not null && Alive(_downNode)) Send<IPointerUpHandler>(_downNode, h => h.OnPointerUp(_data));
        if (_data.Dragging && _dragNode is not null && Alive(_dragNode)) Send<IEndDragHandler>(_dragNode, h => h.OnEndDrag(_data));
        _data.Dragging = false;
        _data.DraggedNode = null;
        _downNode = _clickNode = _dragNode = null;
    }

    private void Wheel(in InputEvent e)
    {
        Prepare(e.Position);
        var hit = HitTest(e.Position);
        _data.Hovered = hit;
        _data.WheelDelta = e.WheelDelta;
        var node = FindHandlerNode<IScrollHandler>(hit);
        if (node is not null) Send<IScrollHandler>(node, h => h.OnScroll(_data));
        _data.WheelDelta = 0;
    }

    private void UpdateHover(Node? hit)
    {
        _newChain.Clear();
        for (var n = hit; n is not null; n = n.Parent) _newChain.Add(n);
        for (int i = 0; i < _hoverChain.Count; i++)
        {
            var old = _hoverChain[i];
            if (!_newChain.Contains(old) && Alive(old)) Send<IPointerExitHandler>(old, h => h.OnPointerExit(_data));
        }
        for (int i = _newChain.Count - 1; i >= 0; i--)
        {
            var n = _newChain[i];
            if (!_hoverChain.Contains(n)) Send<IPointerEnterHandler>(n, h => h.OnPointerEnter(_data));
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
    }

    private static bool Alive(Node n) => !n.IsDestroyed && n.ActiveInHierarchy;

    private static T? FindHandler<T>(Node? from) where T : class
    {
        for (var n = from; n is not null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    private static Node? FindHandlerNode<T>(Node? from) where T : class
    {
        for (var n = from; n is not null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is T && c.IsActiveAndEnabled) return n;
        return null;
    }

    private void Send<T>(Node node, Action<T> call) where T : class
    {
        var comps = node.Components.ToArray();
        foreach (var c in comps)
        {
            if (c is not T t || !c.IsActiveAndEnabled) continue;
            _host.Guard(c, typeof(T).Name, () => call(t));
        }
    }

    /// <summary>The topmost node under a screen point that blocks hits, or null.</summary>
    public Node? HitTest(Vector2 screen)
    {
        var tops = SceneRenderer.OrderedRootChildren(_host.Root);
        for (int i = tops.Count - 1; i >= 0; i--)
        {
            var r = Hit(tops[i], screen);
            if (r is not null) return r;
        }
        return null;
    }

    private static Node? Hit(Node node, Vector2 p)
    {
        if (!node.ActiveSelf || node.Scale.X == 0 || node.Scale.Y == 0) return null;
        if (node.Group is { Enabled: true, BlocksHits: false }) return null;
        if (node.ClipsChildren && !node.ContainsScreenPoint(p))
        {
            // Outside a clipping node nothing of its subtree is hit.
            return null;
        }
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var r = Hit(children[i], p);
            if (r is not null) return r;
        }
        foreach (var c in node.Components)
            if (c is IHitTarget { BlocksHits: true } && c.IsActiveAndEnabled && node.ContainsScreenPoint(p)) return node;
        return null;
    }
}
