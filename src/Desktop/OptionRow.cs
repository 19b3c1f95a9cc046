namespace Forecourt.Desktop;

/// <summary>One row of the option table; a null value name marks a flag.</summary>
internal sealed record OptionRow(string Name, string? ValueName, string Help, Action<HostOptions, string?> Apply);
