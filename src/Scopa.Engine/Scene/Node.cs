using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;

namespace Scopa.Engine.Scene;

/// <summary>
/// An element of the scene graph: a named, tagged rectangle with ordered children and components.
/// <para>
/// Layout space is y-up, in layout units (window pixels). A node's rectangle is placed in its parent's rectangle by
/// <see cref="AnchorMin"/>/<see cref="AnchorMax"/> (fractions of the parent) and the corner offsets
/// <see cref="OffsetMin"/> (lower-left) and <see cref="OffsetMax"/> (upper-right). <see cref="Pivot"/> is the point
/// (fractions of the own rectangle) that <see cref="Scale"/> and <see cref="Rotation"/> turn about and that
/// <see cref="AnchoredPosition"/> and <see cref="Position"/> describe.
/// </para>
/// <para>World data is cached and recomputed lazily when a node or an ancestor changed.</para>
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new(2);
    private Node? _parent;
    private bool _activeSelf = true;
    internal bool ActiveInHierarchyCached;

    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f);
    private Vector2 _offsetMin = new(-50, -50), _offsetMax = new(50, 50);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _scale = Vector2.One;
    private float _rotation;
    private float _pressScale = 1;

    // Cached world data, valid while !_dirty.
    private bool _dirty = true;
    private Rect _localRect;              // own rect relative to the pivot, local units
    private Matrix3x2 _localToWorld = Matrix3x2.Identity;
    private Matrix3x2 _worldToLocal = Matrix3x2.Identity;

    /// <summary>Drawn after this node's own graphics and before its children when set (see <see cref="Widgets.RectMask"/>).</summary>
    internal bool ClipsChildren;
    /// <summary>Set by a <see cref="Widgets.CanvasGroup"/> on this node.</summary>
    internal Widgets.CanvasGroup? Group;

    public Node(string name = "Node") { Name = name; }

    /// <summary>Creates a node as the last child of <paramref name="parent"/>.</summary>
    public Node(string name, Node parent) : this(name) { SetParent(parent); }

    public string Name { get; set; }
    /// <summary>Free text for grouping nodes ("Card", "GameController").</summary>
    public string Tag { get; set; } = "";

    /// <summary>The host this node lives in, or null while it is not attached to a host's root.</summary>
    public EngineHost? Host { get; internal set; }
    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Loading another scene leaves this node (a direct child of the root) alive.</summary>
    public bool KeepAcrossLoads { get; set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Drawing and hit order of top-level nodes (children of the root): higher is on top; ties keep child order.</summary>
    public int SortOrder { get; set; }

    /// <summary>Laid out by its parent's layout group unless this is set.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set { if (_ignoreLayout != value) { _ignoreLayout = value; _parent?.MarkDirty(); } }
    }
    private bool _ignoreLayout;

    public bool ActiveSelf => _activeSelf;
    /// <summary>Active itself, every ancestor active, and attached to a host.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyCached;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        _parent?.MarkDirty();
        Lifecycle.Sync(this);
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>Index among the parent's children (draw order: later is on top).</summary>
    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (_parent is null) return;
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            _parent.MarkDirty();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (null detaches it) as the last child, or at
    /// <paramref name="index"/>. With <paramref name="keepWorldPosition"/> the node keeps its place on screen
    /// (its pivot's world position, rotation and scale); otherwise its anchors and offsets are kept as they are.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPosition = false, int index = -1)
    {
        if (IsDestroyed) throw new InvalidOperationException($"node '{Name}' is destroyed");
        if (parent is not null)
        {
            if (parent.IsDestroyed) throw new InvalidOperationException($"node '{parent.Name}' is destroyed");
            for (var p = parent; p is not null; p = p._parent)
                if (p == this) throw new InvalidOperationException("a node cannot become its own descendant");
        }
        if (parent == _parent && index < 0) { if (parent is not null) SetAsLastSibling(); return; }

        Vector2 worldPos = default; float worldRot = 0; Vector2 worldScale = Vector2.One;
        if (keepWorldPosition) { worldPos = Position; worldRot = WorldRotation; worldScale = LossyScale; }

        _parent?._children.Remove(this);
        _parent?.MarkDirty();
        _parent = null;
        if (Host is not null && parent?.Host != Host)
        {
            // Leaving the host: hooks run while the node still knows it.
            Lifecycle.Sync(this);
            if (IsDestroyed) return;
        }
        _parent = parent;
        if (parent is not null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
            parent.MarkDirty();
        }
        SetHostRecursive(parent?.Host);
        Host?.LayoutOrderChanged();
        MarkDirty();
        if (keepWorldPosition)
        {
            float parentRot = _parent?.WorldRotation ?? 0;
            Vector2 parentScale = _parent?.LossyScale ?? Vector2.One;
            _rotation = worldRot - parentRot;
            _scale = new Vector2(parentScale.X == 0 ? 0 : worldScale.X / parentScale.X, parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y);
            MarkDirty();
            Position = worldPos;
        }
        Lifecycle.Sync(this);
    }

    private void SetHostRecursive(EngineHost? host)
    {
        if (Host == host) return;
        Host = host;
        foreach (var c in _children) c.SetHostRecursive(host);
    }

    /// <summary>Creates a new node as the last child.</summary>
    public Node CreateChild(string name) => new(name, this);

    /// <summary>The direct child with this name, or a path of names "a/b/c" below this node; null if absent.</summary>
    public Node? Find(string path)
    {
        Node? cur = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in cur!._children) if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur == this ? null : cur;
    }

    /// <summary>The first node with this name anywhere below this node, depth first in child order.</summary>
    public Node? FindDescendant(string name, bool includeInactive = true)
    {
        foreach (var c in _children)
        {
            if (!includeInactive && !c._activeSelf) continue;
            if (c.Name == name) return c;
            var r = c.FindDescendant(name, includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>Every node below this one (depth first, child order) that satisfies <paramref name="match"/>.</summary>
    public IEnumerable<Node> Descendants(Func<Node, bool>? match = null)
    {
        var stack = new Stack<(Node, int)>();
        stack.Push((this, 0));
        while (stack.Count > 0)
        {
            var (n, i) = stack.Pop();
            if (i >= n._children.Count) continue;
            stack.Push((n, i + 1));
            var c = n._children[i];
            if (match is null || match(c)) yield return c;
            stack.Push((c, 0));
        }
    }

    /// <summary>Path of names from the root's child down to this node, "a/b/c".</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var n = this; n is not null && n._parent is not null; n = n._parent) parts.Add(n.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    public bool IsDescendantOf(Node ancestor)
    {
        for (var p = _parent; p is not null; p = p._parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>Ends this node and its subtree: components hear hidden and destroyed, then the node is detached.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (Host?.Root == this) throw new InvalidOperationException("the root cannot be destroyed");
        Lifecycle.DestroySubtree(this);
        _parent?._children.Remove(this);
        _parent?.MarkDirty();
        _parent = null;
        SetHostRecursive(null);
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Destroys every child of this node.</summary>
    public void DestroyChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
            if (i < _children.Count) _children[i].Destroy();
    }

    // ---------------------------------------------------------------- components

    /// <summary>Adds a component; it hears created and enabled at once when the node is active in a host.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"node '{Name}' is destroyed");
        if (component.Node is not null) throw new InvalidOperationException("the component already belongs to a node");
        component.Node = this;
        _components.Add(component);
        component.OnAttached();
        Lifecycle.SyncComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>The first component of this type on this node or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchyCached || Host is null)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var c in _children)
        {
            if (!includeInactive && !c._activeSelf) continue;
            var r = c.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>Every component of this type on this node and below it, depth first in child order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, result, includeInactive);
        return result;

        static void Collect(Node n, List<T> into, bool all)
        {
            if (!all && !n._activeSelf) return;
            foreach (var c in n._components) if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var ch in n._children) Collect(ch, into, all);
        }
    }

    /// <summary>The first component of this type on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    // ---------------------------------------------------------------- rect transform

    /// <summary>Lower-left anchor as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; MarkDirty(); } } }
    /// <summary>Upper-right anchor as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; MarkDirty(); } } }
    /// <summary>Offset of the lower-left corner from the lower-left anchor, layout units, y up.</summary>
    public Vector2 OffsetMin { get => _offsetMin; set { if (_offsetMin != value) { _offsetMin = value; MarkDirty(); } } }
    /// <summary>Offset of the upper-right corner from the upper-right anchor, layout units, y up.</summary>
    public Vector2 OffsetMax { get => _offsetMax; set { if (_offsetMax != value) { _offsetMax = value; MarkDirty(); } } }
    /// <summary>Point of the own rectangle (fractions) that position, rotation and scale refer to.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            // As in common UI toolkits, the anchored position and size delta stay: the rectangle moves around the pivot.
            var pos = AnchoredPosition;
            var size = SizeDelta;
            _pivot = value;
            _offsetMin = pos - size * _pivot;
            _offsetMax = pos + size * (Vector2.One - _pivot);
            MarkDirty();
        }
    }
    public Vector2 Scale { get => _scale; set { if (_scale != value) { _scale = value; MarkDirty(); } } }
    /// <summary>Extra scale a pressed button applies on top of <see cref="Scale"/> (1 = none).</summary>
    public float PressScale { get => _pressScale; internal set { if (_pressScale != value) { _pressScale = value; MarkDirty(); } } }

    /// <summary>Extra alpha for this subtree that a disabled control applies (1 = none).</summary>
    public float StateAlpha { get; internal set; } = 1;

    /// <summary>Uniform scale shortcut: sets both axes.</summary>
    public float UniformScale { set => Scale = new Vector2(value, value); }
    /// <summary>Rotation about the screen axis in degrees, counter-clockwise positive (layout space is y up).</summary>
    public float Rotation { get => _rotation; set { if (_rotation != value) { _rotation = value; MarkDirty(); } } }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; }
    /// <summary>Sets both corner offsets at once.</summary>
    public void SetOffsets(Vector2 min, Vector2 max) { OffsetMin = min; OffsetMax = max; }

    /// <summary>Anchors (0,0)-(1,1) and zero offsets: the node fills its parent.</summary>
    public Node Stretch()
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SetOffsets(Vector2.Zero, Vector2.Zero);
        return this;
    }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _offsetMin + (_offsetMax - _offsetMin) * _pivot;
        set
        {
            var d = value - AnchoredPosition;
            if (d == Vector2.Zero) return;
            _offsetMin += d; _offsetMax += d;
            MarkDirty();
        }
    }

    /// <summary>Size of the rectangle minus the distance between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _offsetMax - _offsetMin;
        set
        {
            var pos = AnchoredPosition;
            _offsetMin = pos - value * _pivot;
            _offsetMax = pos + value * (Vector2.One - _pivot);
            MarkDirty();
        }
    }

    /// <summary>Sets the rectangle's size in local units, keeping the pivot where it is (anchors stay).</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRectSize;
        SizeDelta = size - parentSize * (_anchorMax - _anchorMin);
    }

    /// <summary>The rectangle's own size in local units (before scale).</summary>
    public Vector2 Size { get { EnsureUpdated(); return _localRect.Size; } set => SetSize(value); }

    /// <summary>Own rectangle relative to the pivot, in local units.</summary>
    public Rect LocalRect { get { EnsureUpdated(); return _localRect; } }

    private Vector2 ParentRectSize => _parent is null ? Host?.ScreenSize ?? Vector2.Zero : _parent.Size;

    /// <summary>Pivot position in the parent's local space (the parent's pivot is the origin).</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference() + AnchoredPosition;
        set => AnchoredPosition = value - AnchorReference();
    }

    private Vector2 AnchorReference()
    {
        if (_parent is null)
        {
            var s = Host is not null && Host.Root == this ? Vector2.Zero : Vector2.Zero;
            return s;
        }
        var pr = _parent.LocalRect;
        var a = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return pr.Min + pr.Size * a;
    }

    /// <summary>World (layout space, y up, origin at the screen's lower-left) position of the pivot.</summary>
    public Vector2 Position
    {
        get { EnsureUpdated(); return _localToWorld.Translation; }
        set
        {
            var local = _parent is null ? value : Vector2.Transform(value, _parent.WorldToLocal);
            if (float.IsNaN(local.X) || float.IsNaN(local.Y)) return; // a parent scaled to zero has no inside
            LocalPosition = local;
        }
    }

    /// <summary>Rotation in world space, degrees counter-clockwise.</summary>
    public float WorldRotation => (_parent?.WorldRotation ?? 0) + _rotation;

    /// <summary>Product of the scales of this node and its ancestors.</summary>
    public Vector2 LossyScale => (_parent?.LossyScale ?? Vector2.One) * _scale;

    public Matrix3x2 LocalToWorld { get { EnsureUpdated(); return _localToWorld; } }
    public Matrix3x2 WorldToLocal { get { EnsureUpdated(); return _worldToLocal; } }

    /// <summary>World corners in layout space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        EnsureUpdated();
        var r = _localRect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), _localToWorld);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), _localToWorld);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), _localToWorld);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), _localToWorld);
    }

    /// <summary>Axis-aligned bounds of the world corners, layout space (y up).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Axis-aligned bounds on screen, pixels, y down.</summary>
    public Rect ScreenRect
    {
        get
        {
            var w = WorldRect;
            float h = Host?.ScreenSize.Y ?? 0;
            return new Rect(w.X, h - w.YMax, w.Width, w.Height);
        }
    }

    /// <summary>Centre of the rectangle on screen, pixels, y down.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            EnsureUpdated();
            var c = Vector2.Transform(_localRect.Center, _localToWorld);
            return new Vector2(c.X, (Host?.ScreenSize.Y ?? 0) - c.Y);
        }
    }

    /// <summary>True when the screen point (pixels, y down) lies inside the (possibly turned) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var world = new Vector2(screen.X, (Host?.ScreenSize.Y ?? 0) - screen.Y);
        EnsureUpdated();
        var local = Vector2.Transform(world, _worldToLocal);
        var r = _localRect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    /// <summary>Converts a screen point (pixels, y down) into this node's local space (pivot origin, y up).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var world = new Vector2(screen.X, (Host?.ScreenSize.Y ?? 0) - screen.Y);
        return Vector2.Transform(world, WorldToLocal);
    }

    /// <summary>Converts a local point into screen pixels (y down).</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var w = Vector2.Transform(local, LocalToWorld);
        return new Vector2(w.X, (Host?.ScreenSize.Y ?? 0) - w.Y);
    }

    /// <summary>Invalidates the cached world data of this node and its subtree.</summary>
    internal void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        Host?.NotifyLayoutDirty();
        foreach (var c in _children) c.MarkDirty();
    }

    /// <summary>Invalidates this subtree even when already marked (used when the screen size changes).</summary>
    internal void ForceDirty()
    {
        _dirty = true;
        foreach (var c in _children) c.ForceDirty();
    }

    private void EnsureUpdated()
    {
        if (!_dirty) return;
        Rect parentRect;
        Matrix3x2 parentToWorld;
        if (_parent is null)
        {
            var s = Host?.ScreenSize ?? Vector2.Zero;
            parentRect = new Rect(0, 0, s.X, s.Y);
            parentToWorld = Matrix3x2.Identity;
        }
        else
        {
            _parent.EnsureUpdated();
            parentRect = _parent._localRect;
            parentToWorld = _parent._localToWorld;
        }
        var aMin = parentRect.Min + parentRect.Size * _anchorMin;
        var aMax = parentRect.Min + parentRect.Size * _anchorMax;
        var min = aMin + _offsetMin;
        var max = aMax + _offsetMax;
        var size = max - min;
        var pivotPos = min + size * _pivot;
        _localRect = new Rect(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
        var local = Matrix3x2.CreateScale(_scale * _pressScale) * Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f) *
                    Matrix3x2.CreateTranslation(pivotPos);
        _localToWorld = local * parentToWorld;
        if (!Matrix3x2.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = new Matrix3x2(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
        _dirty = false;
    }

    public override string ToString() => $"Node({Path})";

    /// <summary>
    /// An indented outline of this subtree for diagnostics: each node's name, "(off)" when inactive, its screen
    /// rectangle and its components.
    /// </summary>
    public string DescribeTree(int maxDepth = 12)
    {
        var sb = new System.Text.StringBuilder();
        Describe(this, 0);
        return sb.ToString();

        void Describe(Node n, int depth)
        {
            var r = n.Host is null ? default : n.ScreenRect;
            sb.Append(' ', depth * 2).Append(n.Name).Append(n._activeSelf ? "" : " (off)")
              .Append(System.FormattableString.Invariant($" [{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]"));
            foreach (var c in n._components) sb.Append(' ').Append(c.GetType().Name);
            sb.Append('\n');
            if (depth >= maxDepth) return;
            foreach (var ch in n._children) Describe(ch, depth + 1);
        }
    }
}
