using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using TorvexGame.Frontend;

namespace TorvexGame.Content;

/// <summary>
/// A cheap shadow: a soft dark blob lying on the ground under its target and following it,
/// turned with it when the blob is long (a car). Things that stay on the ground (cars, people,
/// fittings) have their origin at their feet, so the blob sits there; loose props can be
/// carried and thrown, so their blob looks down for the ground and fades as they rise. Shown
/// only while the quality level's shadow tier reaches the blob's own, and hidden with its target.
/// </summary>
public sealed class BlobShadow : Component, ILateUpdatable
{
    /// <summary>How far above the ground the blob lies, clear of the lane's paint.</summary>
    public const float Lift = 0.04f;

    public Transform? target;
    /// <summary>Width (across the target) and length (along its forward direction) in metres.</summary>
    public Vector2 size = new(0.7f, 0.7f);
    public BlobShadowTier tier = BlobShadowTier.Main;
    /// <summary>Look down for the ground under the target instead of taking the target's own height.</summary>
    public bool findGround;
    /// <summary>With <see cref="findGround"/>: layers the ground can be on.</summary>
    public int groundMask = LayerMask.All;
    /// <summary>With <see cref="findGround"/>: the blob is gone when the target is this high above the ground.</summary>
    public float fadeHeight = 2f;
    /// <summary>How dark the blob is at its middle, on the ground.</summary>
    public float opacity = StationPalette.Shadow.A;
    /// <summary>Metres the blob is moved away from the sun, as a taller thing's shadow falls further.</summary>
    public float lean = 0.2f;
    public MeshRenderer? blob;

    private Vector3 lastTargetPosition = new(float.NaN);
    private float groundY;

    public override void Validate()
    {
        if (size.X < 0.01f) size.X = 0.01f;
        if (size.Y < 0.01f) size.Y = 0.01f;
        if (fadeHeight < 0.01f) fadeHeight = 0.01f;
        opacity = Mathx.Clamp01(opacity);
    }

    protected override void OnCreated()
    {
        if (!blob.Exists()) blob = GetComponent<MeshRenderer>();
        Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        LateUpdate();
    }

    /// <summary>True while the blob is drawn.</summary>
    public bool Shown => blob.Exists() && blob!.Enabled;

    public void LateUpdate()
    {
        if (!blob.Exists()) return;
        var show = target.Exists() && target!.SceneObject.ActiveInHierarchy
            && GraphicsQuality.For(World.App.QualityLevel).Shadows >= tier;
        if (blob!.Enabled != show) blob.Enabled = show;
        if (!show) return;

        var at = target!.Position;
        var alpha = opacity;
        if (findGround)
        {
            // The ground only needs finding again when the target has moved.
            if (at != lastTargetPosition)
            {
                lastTargetPosition = at;
                groundY = World.Physics.Raycast(at + new Vector3(0f, 0.05f, 0f), -Vector3.UnitY, out var hit, 50f, groundMask) ? hit.Point.Y : at.Y;
            }
            alpha *= 1f - Mathx.Clamp01((at.Y - groundY) / fadeHeight);
        }
        else groundY = at.Y;

        var forward = target.Forward;
        forward.Y = 0f;
        var yaw = forward.LengthSquared() > 1e-6f ? MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI) : 0f;
        // A flat quad faces -Z: tipped forward by 90 degrees it faces up.
        var away = Vector3.Zero;
        if (lean > 0f && World.Rendering.Sun is { } sun)
        {
            away = sun.Transform.Forward;
            away.Y = 0f;
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) * lean : Vector3.Zero;
        }
        Transform.SetPositionAndRotation(new Vector3(at.X + away.X, groundY + Lift, at.Z + away.Z), Mathx.Euler(90f, yaw, 0f));
        if (blob.Material is { } m && MathF.Abs(m.Color.A - alpha) > 0.004f) m.Color = m.Color.WithAlpha(alpha);
    }

    /// <summary>
    /// A blob fixed under a thing that is shown on its own (the garage's cars on their stand):
    /// a child of <paramref name="parent"/> lying at its origin, at every quality level.
    /// </summary>
    public static SceneObject Fixed(Transform parent, Vector2 size, float opacity, bool longBlob)
    {
        var o = new SceneObject("BlobShadow", parent);
        o.Transform.LocalPosition = new Vector3(0f, Lift * 0.5f, 0f);
        o.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        o.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        var material = new Material(StationPalette.Shadow.WithAlpha(opacity), Material.Transparent)
        {
            Name = "BlobShadow",
            Texture = longBlob ? IconPictures.LongBlob : IconPictures.RoundBlob,
        };
        MeshRenderer.AddTo(o, PrimitiveShape.Quad, material).CastShadows = false;
        return o;
    }

    /// <summary>
    /// A blob under <paramref name="target"/>, on its own object under <paramref name="parent"/>
    /// (not under the target, so a target's own parts and highlight are left as they are).
    /// </summary>
    public static BlobShadow Add(Transform parent, Transform target, Vector2 size, BlobShadowTier tier, bool findGround = false, bool longBlob = false,
        float opacity = 0.5f, float lean = 0.2f)
    {
        var o = new SceneObject("BlobShadow " + target.Name, parent);
        var material = new Material(StationPalette.Shadow, Material.Transparent)
        {
            Name = "BlobShadow",
            Texture = longBlob ? IconPictures.LongBlob : IconPictures.RoundBlob,
        };
        var renderer = MeshRenderer.AddTo(o, PrimitiveShape.Quad, material);
        renderer.CastShadows = false;
        var shadow = o.AddComponent<BlobShadow>();
        shadow.target = target;
        shadow.size = size;
        shadow.tier = tier;
        shadow.findGround = findGround;
        shadow.opacity = opacity;
        shadow.lean = lean;
        shadow.blob = renderer;
        return shadow;
    }
}
