namespace Forecourt.Game.Tests.Frontend;

/// <summary>
/// Front-end code keeps class-wide state (instances, the dispatcher's queue, change events), and
/// the ad layer that menus and items call into keeps more; all of it is one collection with the
/// other tests of class-wide game state, so none of them runs beside another.
/// </summary>
public static class FrontendCollection
{
    public const string Name = StaticStateCollection.Name;
}
