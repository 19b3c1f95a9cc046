namespace Forecourt.Game.Tests;

/// <summary>
/// Tests that touch the game's class-wide state (the cars' shared event, the clip table) run in
/// this collection, one at a time, and put that state back as they found it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Class-wide game state";
}
