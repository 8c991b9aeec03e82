namespace Infrastructure.Analytics;

/// <summary>One parameter of a gameplay event: a name with a 32-bit number or a text.</summary>
public readonly record struct EventParameter(string Name, int Number, string? Text)
{
    public bool IsText => Text != null;
    public override string ToString() => IsText ? Text! : Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A gameplay event for the event service, its parameters in the order they were added.</summary>
public sealed class GameEvent
{
    private readonly List<EventParameter> _parameters = new();

    public GameEvent(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<EventParameter> Parameters => _parameters;

    public GameEvent Add(string name, int number)
    {
        _parameters.Add(new EventParameter(name, number, null));
        return this;
    }

    public GameEvent Add(string name, string text)
    {
        _parameters.Add(new EventParameter(name, 0, text ?? ""));
        return this;
    }

    public override string ToString() => Name + "(" + string.Join(", ", _parameters.Select(p => p.Name + ": " + p)) + ")";
}
