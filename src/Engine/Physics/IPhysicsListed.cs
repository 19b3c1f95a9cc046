namespace Forecourt.Engine.Physics;

/// <summary>Something kept in one of the physics world's lists that remembers its slot, so it leaves in O(1).</summary>
internal interface IPhysicsListed
{
    /// <summary>Index in the list, or -1 when not listed.</summary>
    int PhysicsIndex { get; set; }
}
