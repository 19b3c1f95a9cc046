using System.Numerics;

namespace Forecourt.Desktop;

/// <summary>
/// Everything a picture was drawn from, as raw bits, so two frames can be compared exactly:
/// two pictures drawn from equal signatures are the same pixels. Written afresh each frame
/// between <see cref="Begin"/> and the comparisons; the buffers are kept, so it allocates only
/// while it grows.
/// </summary>
internal sealed class FrameSignature
{
    private uint[] values = new uint[256];
    private uint[] previous = new uint[256];
    private uint[] held = new uint[256];
    // A count of -1 matches nothing.
    private int count, previousCount, heldCount = -1;

    /// <summary>Starts this frame's signature; the last one becomes the previous frame's.</summary>
    public void Begin()
    {
        (values, previous) = (previous, values);
        previousCount = count;
        count = 0;
    }

    public void Add(uint v)
    {
        if (count == values.Length) Array.Resize(ref values, count * 2);
        values[count++] = v;
    }

    public void Add(int v) => Add((uint)v);

    public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    /// <summary>This frame's signature equals the previous frame's.</summary>
    public bool SameAsPrevious => Same(previous, previousCount);

    /// <summary>This frame's signature equals the one last <see cref="Hold">held</see>.</summary>
    public bool SameAsHeld => Same(held, heldCount);

    /// <summary>Remembers this frame's signature as the one a kept picture was drawn from.</summary>
    public void Hold()
    {
        if (held.Length < count) held = new uint[values.Length];
        Array.Copy(values, held, count);
        heldCount = count;
    }

    /// <summary>No kept picture stands for any signature any more.</summary>
    public void Release() => heldCount = -1;

    /// <summary>Forgets the held signature and this frame's, so the next frame matches neither.</summary>
    public void Forget()
    {
        heldCount = -1;
        count = -1;
    }

    private bool Same(uint[] other, int otherCount) =>
        otherCount == count && values.AsSpan(0, count).SequenceEqual(other.AsSpan(0, count));
}
