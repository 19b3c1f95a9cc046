namespace Forecourt.Engine;

/// <summary>
/// The two clocks of a world. Game time is scaled by <see cref="TimeScale"/> and a long frame
/// is clamped on it; real time is neither.
/// </summary>
public sealed class GameTime
{
    public const float MaxFrameDelta = 1f / 3f;

    private float timeScale = 1f;

    /// <summary>Fixed physics step on game time (50 Hz).</summary>
    public float FixedDelta { get; set; } = 0.02f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled, clamped seconds of the current frame.</summary>
    public float Delta { get; private set; }
    public float UnscaledDelta { get; private set; }
    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>True while physics steps run; hooks read <see cref="FixedDelta"/> then.</summary>
    public bool InFixedStep { get; internal set; }

    internal double FixedTime { get; set; }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        UnscaledDelta = realDelta;
        RealTime += realDelta;
        Delta = MathF.Min(realDelta, MaxFrameDelta) * timeScale;
        Time += Delta;
        FrameCount++;
    }
}
