using Forecourt.Engine.Core;

/// <summary>Asks for the advertising-identifier permission on platforms that have one; on the desktop it has nothing to do.</summary>
public sealed class IDFA_Handler : Component
{
}
