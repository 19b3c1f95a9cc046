namespace Forecourt.Engine.Time;

/// <summary>
/// The two clocks of a world. Game time is scaled by <see cref="TimeScale"/> and a long frame
/// is clamped on it; real time is neither. While anything holds the game (<see cref="Hold"/>:
/// a full-screen card over it, say) game time stands still whatever the scale, as an app covered
/// by a full-screen ad does; the scale set meanwhile applies once the last hold is let go.
/// </summary>
public sealed class GameTime
{
    public const float MaxFrameDelta = 1f / 3f;

    private float timeScale = 1f;
    private readonly List<object> holders = new(2);

    /// <summary>Fixed physics step on game time (50 Hz).</summary>
    public float FixedDelta { get; set; } = 0.02f;

    /// <summary>The scale of game time as set; while the game is held no game time passes all the same.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>True while at least one holder holds the game.</summary>
    public bool IsHeld => holders.Count > 0;

    /// <summary>No game time passes: the scale is 0 (a pause) or the game is held (a card over it).</summary>
    public bool StandsStill => timeScale <= 0f || holders.Count > 0;

    /// <summary>Holds game time still for <paramref name="holder"/> (once however often it asks), or lets go of it.</summary>
    public void Hold(object holder, bool held)
    {
        var at = holders.IndexOf(holder);
        if (held && at < 0) holders.Add(holder);
        else if (!held && at >= 0) holders.RemoveAt(at);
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
        Delta = holders.Count > 0 ? 0f : MathF.Min(realDelta, MaxFrameDelta) * timeScale;
        Time += Delta;
        FrameCount++;
    }
}
