using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Game.UI;

/// <summary>
/// Gives a set of labels (the buttons of one card) one font size: the largest at which every one of them fits on
/// its line, never above the size of its role. Without it each label would shrink on its own and neighbours would
/// differ.
/// </summary>
public sealed class UniformText : Component
{
    private readonly List<Label> _labels = [];
    private string _lastKey = "";

    /// <summary>The size the labels take when they all fit.</summary>
    public float Nominal { get; set; } = 24;

    public void Add(Label label) => _labels.Add(label);

    public IReadOnlyList<Label> Labels => _labels;

    protected override void LateUpdate()
    {
        string key = Nominal.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var l in _labels) key += "|" + l.Text + "|" + (int)l.Node.Size.X;
        if (key == _lastKey) return;
        _lastKey = key;

        float size = Nominal;
        var measurer = Host.TextMeasurer;
        foreach (var l in _labels)
        {
            if (!l.Node.ActiveInHierarchy || l.Text.Length == 0) continue;
            float room = l.Node.Size.X;
            if (room <= 0) continue;
            float width = measurer.MeasureWidth(l.PlainText, Nominal, l.Bold);
            if (width > room) size = MathF.Min(size, MathF.Floor(Nominal * room / width * 0.98f));
        }
        size = MathF.Max(Theme.MinTextSize, size);
        foreach (var l in _labels)
        {
            l.FontSize = size;
            l.AutoSizeMax = size;
        }
    }
}
