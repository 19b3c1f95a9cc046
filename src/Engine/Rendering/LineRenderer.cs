using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Rendering;

/// <summary>
/// A polyline drawn as a ribbon that turns to face the camera, its width and colour running
/// from the first point (t = 0) to the last (t = 1). Points are in world space, or in the
/// object's local space when <see cref="UseWorldSpace"/> is false.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> positions = new();

    /// <summary>The points; edit freely (the renderer reads them every frame).</summary>
    public List<Vector3> Positions => positions;

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>When set, the colour along the line comes from here instead of the start and end colours.</summary>
    public ColorGradient? Gradient { get; set; }

    /// <summary>Extra vertices rounding each end; 0 leaves square ends.</summary>
    public int CapVertices { get; set; }

    /// <summary>Extra vertices rounding each bend; 0 leaves mitred bends.</summary>
    public int CornerVertices { get; set; }

    /// <summary>Optional; the line is drawn unlit with its colours either way, and a texture here is ignored.</summary>
    public Material? Material { get; set; }

    public int PositionCount
    {
        get => positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < positions.Count) positions.RemoveRange(value, positions.Count - value);
            while (positions.Count < value) positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)positions.Count) positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positions.Count ? positions[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions.Clear();
        foreach (var p in points) positions.Add(p);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    public float WidthAt(float t) => Mathx.Lerp(StartWidth, EndWidth, t);

    public Color ColorAt(float t) => Gradient?.Evaluate(t) ?? Color.Lerp(StartColor, EndColor, t);

    public override void Validate()
    {
        if (StartWidth < 0f) StartWidth = 0f;
        if (EndWidth < 0f) EndWidth = 0f;
        if (CapVertices < 0) CapVertices = 0;
        if (CornerVertices < 0) CornerVertices = 0;
    }
}
