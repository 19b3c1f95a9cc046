using Forecourt.Engine.Core;

/// <summary>Marks a UI root for a phone's safe area; the desktop has none, so it does nothing.</summary>
public sealed class IosSafeAreaManager : Component
{
}
