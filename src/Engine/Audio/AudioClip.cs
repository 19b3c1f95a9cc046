namespace Forecourt.Engine.Audio;

/// <summary>
/// A sound in memory: 32-bit float PCM in -1..1, channels interleaved (left, right, left, ...).
/// Clips are made by <see cref="Create"/> (the sound bank synthesizes them) and never change.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Interleaved samples; treat as read-only (the backend may have copied them already).</summary>
    public float[] Samples { get; }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => Samples.Length / Channels;

    public float LengthSeconds => (float)FrameCount / SampleRate;

    /// <summary>Makes a clip; one or two channels, a positive rate, and whole frames of samples.</summary>
    public static AudioClip Create(string name, float[] samples, int channels = 1, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), $"Clips have one or two channels, not {channels}.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Sample rate must be positive, not {sampleRate}.");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels.", nameof(samples));
        return new AudioClip(string.IsNullOrEmpty(name) ? "clip" : name, samples, channels, sampleRate);
    }

    public override string ToString() => $"{Name} ({LengthSeconds:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
