namespace Forecourt.Engine.Audio;

/// <summary>
/// A small additive synthesizer for the game's sound effects: notes (<see cref="ToneRecipe"/>)
/// are rendered into one mono buffer, mixed, and gently limited. Deterministic: the noise comes
/// from a seeded generator, so the same recipe always gives the same samples.
/// </summary>
public static class SoundSynth
{
    /// <summary>Renders notes into a mono clip of <paramref name="length"/> seconds.</summary>
    public static AudioClip Render(string name, int sampleRate, float length, ReadOnlySpan<ToneRecipe> tones, uint seed = 1)
    {
        var buffer = new float[Math.Max(1, (int)(length * sampleRate))];
        var noise = seed == 0 ? 1u : seed;
        foreach (var t in tones) AddTone(buffer, sampleRate, t, ref noise);
        Limit(buffer);
        return AudioClip.Create(name, buffer, 1, sampleRate);
    }

    /// <summary>Adds one note to a buffer; the parts outside the buffer are dropped.</summary>
    public static void AddTone(float[] buffer, int sampleRate, in ToneRecipe tone, ref uint noiseState)
    {
        var first = (int)(tone.Start * sampleRate);
        var count = (int)(tone.Duration * sampleRate);
        if (count <= 0) return;
        var phase = 0.0;
        var filtered = 0f;
        var alpha = tone.Lowpass > 0f ? 1f - MathF.Exp(-MathF.Tau * tone.Lowpass / sampleRate) : 1f;
        for (var i = 0; i < count; i++)
        {
            var at = first + i;
            if (at < 0) continue;
            if (at >= buffer.Length) break;
            var t = (float)i / sampleRate;
            var progress = (float)i / count;
            var hz = tone.StartHz + (tone.EndHz - tone.StartHz) * progress;
            if (tone.VibratoDepth > 0f) hz *= 1f + tone.VibratoDepth * MathF.Sin(MathF.Tau * tone.VibratoHz * t);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
            var x = Oscillate(tone.Wave, (float)phase, ref noiseState);
            filtered += alpha * (x - filtered);
            buffer[at] += filtered * Envelope(tone, t) * tone.Volume;
        }
    }

    private static float Oscillate(Waveform wave, float phase, ref uint noise) => wave switch
    {
        Waveform.Sine => MathF.Sin(MathF.Tau * phase),
        Waveform.Square => phase < 0.5f ? 0.8f : -0.8f,
        Waveform.Triangle => 4f * MathF.Abs(phase - 0.5f) - 1f,
        Waveform.Saw => 2f * phase - 1f,
        _ => NextNoise(ref noise),
    };

    private static float Envelope(in ToneRecipe tone, float t)
    {
        var env = tone.Attack > 0f && t < tone.Attack ? t / tone.Attack : 1f;
        if (tone.Decay > 0f) env *= MathF.Exp(-tone.Decay * t);
        var left = tone.Duration - t;
        if (tone.Release > 0f && left < tone.Release) env *= MathF.Max(0f, left / tone.Release);
        return env;
    }

    // xorshift32: fast, seeded, good enough for hiss.
    private static float NextNoise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Scales the buffer down when it peaks above 0.95, then soft-clips, so mixes never wrap.</summary>
    private static void Limit(float[] buffer)
    {
        var peak = 0f;
        foreach (var v in buffer) peak = MathF.Max(peak, MathF.Abs(v));
        var gain = peak > 0.95f ? 0.95f / peak : 1f;
        for (var i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * gain * 1.1f) / MathF.Tanh(1.1f);
    }
}
