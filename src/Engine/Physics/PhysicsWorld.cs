using System.Numerics;
using Forecourt.Engine.Core;

namespace Forecourt.Engine.Physics;

/// <summary>
/// Colliders, bodies and queries of one world. Colliders are listed here exactly while they are
/// enabled on active objects, so queries see only those. Each listed collider's world shape is
/// kept in a table and in a spatial hash (solids and triggers apart); a collider whose transform
/// or settings change is queued and its shape rebuilt before the next query or step, so a still
/// scene costs nothing to keep. Queries and contacts look only at what the hash finds near them,
/// and take those in list order, so the answers are the ones an all-pairs pass would give.
/// Each fixed step (<see cref="Step"/>): queued kinematic moves are applied, every awake dynamic
/// body is integrated and pushed out of what it touches, then trigger overlaps are compared with
/// the last step's.
/// </summary>
/// <remarks>
/// One class in five files: this one (the state and the tables), <c>.Queries</c> (rays, overlaps,
/// the character controller's obstacle search), <c>.Registry</c> (listing colliders and bodies,
/// keeping their shapes current), <c>.Solver</c> (the fixed step: integration and contacts) and
/// <c>.Triggers</c> (enter and exit).
/// </remarks>
public sealed partial class PhysicsWorld
{
    // Cells of the spatial hash: a little larger than a person or a crate.
    private const float CellSize = 2f;
    // Rays are walked in stretches of about one cell; a hit this close past a stretch's start still counts there.
    private const float RayMargin = 1e-3f;

    private static readonly HitOrder ByDistance = new();

    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();

    // World shapes of the listed colliders, parallel to the collider list.
    private Shape[] shapes = new Shape[64];
    private Bounds[] bounds = new Bounds[64];
    private Rigidbody?[] owners = new Rigidbody?[64];
    private bool[] solid = new bool[64];
    private int tableCount;
    private readonly SpatialGrid solidGrid = new(CellSize);
    private readonly SpatialGrid triggerGrid = new(CellSize);
    // Scratch lists, sized so that ordinary scenes never grow them mid-game.
    private readonly List<Collider> stale = new(256);
    private readonly List<int> candidates = new(256);
    private readonly List<int> movers = new(64);
    private readonly List<CharacterController> controllers = new();
    private bool ownersDirty = true;
    private int triggerCount;
    private int controllerCount;

    private Vector3 gravity = new(0f, -9.81f, 0f);

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>Acceleration of bodies that use gravity, m/s². Changing it wakes every body.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            gravity = value;
            for (var i = 0; i < bodies.Count; i++) bodies[i].WakeUp();
        }
    }

    /// <summary>Colliders currently taking part (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Rigid bodies currently simulated.</summary>
    public int BodyCount => bodies.Count;
}
