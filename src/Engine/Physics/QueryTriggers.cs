namespace Forecourt.Engine.Physics;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggers
{
    Ignore = 0,
    Collide = 1,
}
