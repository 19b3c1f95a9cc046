namespace Forecourt.Bench;

public sealed record BenchResult(string Name, int Frames, double MeanMs, double P99Ms, double BytesPerFrame, double TargetMs)
{
    public string? Note { get; init; }

    /// <summary>Frames stepped before measuring, until the JIT had settled.</summary>
    public int WarmupFrames { get; init; }

    /// <summary>Why the measured frames prove nothing (a scene that should play stood still); null when they do.</summary>
    public string? Invalid { get; init; }

    // Not one byte in any measured frame: an average under a byte would hide the frames that allocate.
    public bool MetTargets => MeanMs <= TargetMs && BytesPerFrame == 0 && Invalid is null;

    public override string ToString() =>
        $"{Name}: {Frames} frames, mean {MeanMs:F4} ms/frame, p99 {P99Ms:F4} ms, {BytesPerFrame:F1} bytes allocated/frame{(BytesPerFrame > 0 ? $" ({BytesPerFrame * Frames:F0} in all)" : "")} " +
        $"(targets: < {TargetMs} ms, 0 bytes) -> {(MetTargets ? "met" : "MISSED")}; warm-up {WarmupFrames} frames" +
        (Note is null ? "" : $"; {Note}") + (Invalid is null ? "" : $"; NOT VALID: {Invalid}");
}
