namespace Forecourt.Game.Tests.Frontend;

/// <summary>
/// Front-end code keeps class-wide state (instances, the dispatcher's queue, change events), so
/// its tests run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrontendCollection
{
    public const string Name = "Frontend class-wide state";
}
