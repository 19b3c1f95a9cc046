namespace Forecourt.Sdk.Analytics;

/// <summary>A named event parameter: a text or a number.</summary>
public readonly record struct EventParameter
{
    public EventParameter(string name, string value) => (Name, Value) = (name, value ?? "");
    public EventParameter(string name, double value) => (Name, Value) = (name, value);
    public EventParameter(string name, long value) => (Name, Value) = (name, value);

    public string Name { get; }

    /// <summary>A string, a double or a long.</summary>
    public object Value { get; }
}
