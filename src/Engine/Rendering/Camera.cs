using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Rendering;

/// <summary>
/// A perspective view from its object along +Z (its forward), +Y up, over the whole screen.
/// Screen points are pixels with the origin at the bottom-left (as input reports them);
/// viewport points are the same as fractions 0..1. The backend draws the world's
/// <see cref="RenderRegistry.MainCamera"/>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;
    public Color ClearColor { get; set; } = new(0.53f, 0.68f, 0.85f);

    /// <summary>Kept for scene data; when several cameras qualify as main, the tag decides, then the order they were enabled in.</summary>
    public float Depth { get; set; }

    public float Aspect => World.ScreenHeight > 0 ? (float)World.ScreenWidth / World.ScreenHeight : 1f;

    /// <summary>World to camera space (row vectors, as System.Numerics): camera space has +Z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public override void Validate()
    {
        FieldOfView = Mathx.Clamp(FieldOfView, 1f, 179f);
        if (Near < 0.001f) Near = 0.001f;
        if (Far < Near + 0.01f) Far = Near + 0.01f;
    }

    /// <summary>
    /// Screen pixels (bottom-left origin) and, in Z, the distance in front of the camera along
    /// its forward axis. Points behind the camera get a negative Z.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * World.ScreenWidth, v.Y * World.ScreenHeight, v.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/> with X and Y as fractions of the screen.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, ViewMatrix);
        var depth = p.Z;
        var z = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var f = 1f / MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var nx = p.X * f / Aspect / z;
        var ny = p.Y * f / z;
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, depth);
    }

    /// <summary>The ray from the near plane through a screen pixel (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(
            World.ScreenWidth > 0 ? screen.X / World.ScreenWidth : 0.5f,
            World.ScreenHeight > 0 ? screen.Y / World.ScreenHeight : 0.5f));

    /// <summary>The ray from the near plane through a viewport point (0..1, bottom-left origin).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var t = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var local = new Vector3((viewport.X * 2f - 1f) * t * Aspect, (viewport.Y * 2f - 1f) * t, 1f);
        var rot = Transform.Rotation;
        var dir = Vector3.Transform(local, rot);
        return new Ray(Transform.Position + dir * Near, dir);
    }

    protected internal override void OnEnabled() => World.Rendering.AddCamera(this);
    protected internal override void OnDisabled() => World.Rendering.RemoveCamera(this);
}
