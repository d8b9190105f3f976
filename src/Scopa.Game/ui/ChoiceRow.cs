using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Game.UI;

/// <summary>
/// A row of options of which one is chosen (a segmented control): the chosen one wears the accent, a click on
/// another chooses it and raises <see cref="OnValueChanged"/>.
/// </summary>
public sealed class ChoiceRow : Component
{
    private readonly List<Button> _options = [];
    private int _value = -1;

    public UiEvent<int> OnValueChanged { get; } = new();

    public int Value
    {
        get => _value;
        set
        {
            if (value == _value || value < 0 || value >= _options.Count) return;
            SetValueWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public int Count => _options.Count;

    public IReadOnlyList<Button> Options => _options;

    /// <summary>Adds an option button (built by the caller) as the next option.</summary>
    public void AddOption(Button button)
    {
        int index = _options.Count;
        _options.Add(button);
        button.OnClick.AddListener(() => Value = index);
        Paint();
    }

    /// <summary>Chooses an option without raising the change event; an option outside the list chooses the first.</summary>
    public void SetValueWithoutNotify(int value)
    {
        _value = value >= 0 && value < _options.Count ? value : 0;
        Paint();
    }

    private void Paint()
    {
        for (int i = 0; i < _options.Count; i++)
        {
            bool on = i == _value;
            if (_options[i].Node.GetComponent<Image>() is { } img) img.Color = on ? Theme.Accent : Theme.Secondary;
            if (_options[i].Node.GetComponentInChildren<Label>(true) is { } label) label.Color = on ? Theme.InkOnAccent : Theme.Ink;
        }
    }
}
