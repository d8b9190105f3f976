namespace Scopa.Desktop.Rendering;

/// <summary>
/// Tells a text run whose size changes from frame to frame (a label being scaled by a tween) from one drawn at a
/// steady size. A steady run is worth rasterising at its exact size; a moving one is better drawn from a nearby
/// size already rasterised, stretched a little, than rasterised anew every frame.
/// </summary>
internal sealed class RunSizeTracker
{
    private sealed class Track
    {
        public List<float> Previous = new(2);
        public List<float> Current = new(2);
        public long Frame = -1;
    }

    private readonly Dictionary<(string Text, bool Bold), Track> _tracks = new();

    public int Count => _tracks.Count;

    /// <summary>
    /// Records that the run is drawn at <paramref name="size"/> in <paramref name="frame"/>; true when it was drawn at
    /// that size in the frame before too (or is new: a run seen for the first time has nothing to move from).
    /// </summary>
    public bool IsSteady(string text, bool bold, float size, long frame)
    {
        if (!_tracks.TryGetValue((text, bold), out var t))
        {
            t = new Track { Frame = frame };
            t.Current.Add(size);
            _tracks.Add((text, bold), t);
            return true;
        }
        if (t.Frame != frame)
        {
            // A gap of more than one frame means the run was off screen: it starts afresh.
            (t.Previous, t.Current) = (t.Current, t.Previous);
            if (frame - t.Frame > 1) t.Previous.Clear();
            t.Current.Clear();
            t.Frame = frame;
        }
        if (!t.Current.Contains(size)) t.Current.Add(size);
        return t.Previous.Count == 0 || t.Previous.Contains(size);
    }

    /// <summary>Forgets runs not drawn since <paramref name="before"/>.</summary>
    public void Forget(long before)
    {
        List<(string, bool)>? old = null;
        foreach (var (k, t) in _tracks)
            if (t.Frame < before) (old ??= new()).Add(k);
        if (old is not null)
            foreach (var k in old) _tracks.Remove(k);
    }
}
