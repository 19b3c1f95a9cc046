namespace Forecourt.Engine;

// Temporary stand-in until the engine's audio types are merged; delete on merge.
public sealed class AudioClip { public string Name { get; init; } = ""; }
