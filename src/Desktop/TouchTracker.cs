using System.Numerics;
using Forecourt.Engine.Input;

namespace Forecourt.Desktop;

/// <summary>
/// Turns the points that are down each frame (finger id and position) into touches with
/// phases: Began on the first frame, Moved or Stationary while held, Ended on the frame after
/// the finger lifted (at its last position).
/// </summary>
internal sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> last = new();
    private readonly List<int> gone = new();
    private readonly HashSet<int> seen = new();

    /// <summary>Adds this frame's touches for <paramref name="points"/> to <paramref name="output"/>.</summary>
    public void Update(ReadOnlySpan<(int Id, Vector2 Position)> points, List<Touch> output)
    {
        seen.Clear();
        foreach (var (id, pos) in points)
        {
            if (!seen.Add(id)) continue;
            if (last.TryGetValue(id, out var before))
            {
                var delta = pos - before;
                output.Add(new Touch(id, pos, delta, delta.LengthSquared() > 0.01f ? TouchPhase.Moved : TouchPhase.Stationary));
            }
            else output.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            last[id] = pos;
        }
        gone.Clear();
        foreach (var id in last.Keys)
            if (!seen.Contains(id)) gone.Add(id);
        foreach (var id in gone)
        {
            output.Add(new Touch(id, last[id], Vector2.Zero, TouchPhase.Ended));
            last.Remove(id);
        }
    }

    /// <summary>Ends every finger at once (focus lost): each gets a Canceled touch.</summary>
    public void Cancel(List<Touch> output)
    {
        foreach (var (id, pos) in last) output.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Canceled));
        last.Clear();
    }

    public int ActiveCount => last.Count;
}
