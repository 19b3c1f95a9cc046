/*
 * Keeps a static table of recipes, each a name, a length in seconds and a function that builds its
 * notes. Get looks the name up, runs that function, has SoundSynth render the notes at the bank's
 * sample rate and keeps the clip for later calls. The table is shared by all banks, while the
 * rendered clips belong to one bank. Music builds the notes of the one entry too long to write out
 * by hand.
 */
namespace Forecourt.Engine.Audio;

/// <summary>
/// The game's sound effects and music, synthesized on first use so no audio files ship. The
/// names are "click", "pickup", "drop", "punch", "jump", "hurt", "use", "shutter", "buzz",
/// "success", "glass" and "music" (a seamless loop).
/// </summary>
public sealed class SoundBank
{
    public const int DefaultSampleRate = 22050;

    /// <summary>
    /// An entry's position feeds its seed in Get, so inserting or reordering entries changes the
    /// seeds of those that move; add new ones at the end. Each note's start plus duration stays
    /// within the entry's length: the last notes of "success" start at 0.36 s and run 0.38 s,
    /// ending at 0.74 of 0.75 s.
    /// </summary>
    private static readonly (string Name, float Length, Func<ToneRecipe[]> Notes)[] Recipes =
    [
        ("click", 0.05f, () =>
        [
            new(Waveform.Square, 1900f, 1500f, 0f, 0.025f, 0.35f, Release: 0.01f),
            new(Waveform.Noise, 0f, 0f, 0f, 0.012f, 0.15f, Lowpass: 6000f),
        ]),
        ("pickup", 0.22f, () =>
        [
            new(Waveform.Sine, 520f, 880f, 0f, 0.09f, 0.5f),
            new(Waveform.Sine, 880f, 1320f, 0.08f, 0.13f, 0.45f, Decay: 8f),
        ]),
        ("drop", 0.25f, () =>
        [
            new(Waveform.Triangle, 420f, 140f, 0f, 0.16f, 0.55f, Decay: 6f),
            new(Waveform.Noise, 0f, 0f, 0.02f, 0.12f, 0.35f, Decay: 20f, Lowpass: 900f),
        ]),
        ("punch", 0.25f, () =>
        [
            new(Waveform.Sine, 140f, 45f, 0f, 0.22f, 0.9f, Decay: 12f),
            new(Waveform.Noise, 0f, 0f, 0f, 0.1f, 0.7f, Decay: 35f, Lowpass: 2200f),
        ]),
        ("jump", 0.2f, () =>
        [
            new(Waveform.Square, 280f, 720f, 0f, 0.18f, 0.3f, Lowpass: 3000f, Release: 0.05f),
        ]),
        ("hurt", 0.32f, () =>
        [
            new(Waveform.Saw, 430f, 170f, 0f, 0.3f, 0.45f, Lowpass: 2500f, VibratoHz: 28f, VibratoDepth: 0.06f),
            new(Waveform.Noise, 0f, 0f, 0f, 0.06f, 0.25f, Decay: 30f, Lowpass: 3000f),
        ]),
        ("use", 0.19f, () =>
        [
            new(Waveform.Triangle, 880f, 880f, 0f, 0.08f, 0.5f),
            new(Waveform.Triangle, 1320f, 1320f, 0.09f, 0.09f, 0.5f),
        ]),
        ("shutter", 0.22f, () =>
        [
            new(Waveform.Noise, 0f, 0f, 0f, 0.03f, 0.8f, Decay: 60f, Lowpass: 7000f),
            new(Waveform.Square, 2600f, 1800f, 0f, 0.012f, 0.2f),
            new(Waveform.Noise, 0f, 0f, 0.11f, 0.05f, 0.7f, Decay: 45f, Lowpass: 5000f),
            new(Waveform.Sine, 300f, 180f, 0.11f, 0.06f, 0.3f, Decay: 40f),
        ]),
        ("buzz", 0.6f, () =>
        [
            new(Waveform.Saw, 118f, 122f, 0f, 0.6f, 0.45f, Lowpass: 4000f, VibratoHz: 50f, VibratoDepth: 0.04f, Release: 0.08f),
            new(Waveform.Square, 60f, 60f, 0f, 0.6f, 0.2f, Release: 0.08f),
            new(Waveform.Noise, 0f, 0f, 0f, 0.6f, 0.3f, Lowpass: 8000f, Release: 0.08f),
        ]),
        ("success", 0.75f, () =>
        [
            new(Waveform.Triangle, 523.25f, 523.25f, 0.00f, 0.14f, 0.45f),
            new(Waveform.Triangle, 659.25f, 659.25f, 0.12f, 0.14f, 0.45f),
            new(Waveform.Triangle, 783.99f, 783.99f, 0.24f, 0.14f, 0.45f),
            new(Waveform.Triangle, 1046.5f, 1046.5f, 0.36f, 0.38f, 0.5f, Decay: 3f, Release: 0.1f),
            new(Waveform.Sine, 2093f, 2093f, 0.36f, 0.38f, 0.12f, Decay: 5f, Release: 0.1f),
        ]),
        ("glass", 0.6f, () =>
        [
            new(Waveform.Noise, 0f, 0f, 0f, 0.08f, 0.6f, Decay: 30f),
            new(Waveform.Sine, 2350f, 2300f, 0.005f, 0.5f, 0.35f, Decay: 9f),
            new(Waveform.Sine, 3170f, 3120f, 0.01f, 0.45f, 0.3f, Decay: 12f),
            new(Waveform.Sine, 4410f, 4350f, 0.03f, 0.35f, 0.25f, Decay: 15f),
            new(Waveform.Sine, 5230f, 5200f, 0.07f, 0.3f, 0.2f, Decay: 18f),
            new(Waveform.Noise, 0f, 0f, 0.09f, 0.25f, 0.2f, Decay: 20f),
        ]),
        ("music", MusicLength, Music),
    ];

    private const float Beat = 0.5f; // 120 beats a minute
    /// <summary>
    /// Being a constant, this can be used by the Recipes initializer above; a static readonly field
    /// declared here would still be 0 at that point.
    /// </summary>
    private const float MusicLength = 8 * 4 * Beat; // eight bars of four beats: 16 s

    /// <summary>
    /// Keyed by name alone, which is enough because the bank's sample rate cannot change. Ordinal
    /// comparison matches the == used on the table, so "Click" is not "click".
    /// </summary>
    private readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);

    public SoundBank(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rates below 8000 Hz are not useful.");
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>
    /// Static initializers run in textual order, so this has to stay below Recipes, which would
    /// otherwise still be null here.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = Recipes.Select(r => r.Name).ToArray();

    public static bool Contains(string name) => Array.Exists(Recipes, r => r.Name == name);

    /// <summary>The clip of this name, synthesized the first time it is asked for; null for an unknown name.</summary>
    public AudioClip? Get(string name)
    {
        if (made.TryGetValue(name, out var clip)) return clip;
        var i = Array.FindIndex(Recipes, r => r.Name == name);
        if (i < 0) return null;
        var (n, length, notes) = Recipes[i];
        // The seed depends only on the table position, so a name gets the same one on every run.
        // The product wraps at 32 bits: index 0 gives 2654435761, index 1 gives 1013904226. Adding
        // 1 keeps the first seed from being 0.
        clip = SoundSynth.Render(n, SampleRate, length, notes(), seed: (uint)(i + 1) * 2654435761u);
        // Stored only after rendering succeeds, so a call that throws leaves nothing behind and
        // the next one tries again. Later callers share this same clip object.
        made[name] = clip;
        return clip;
    }

    /// <summary>A four-chord loop (C, A minor, F, G) with bass, pad, kick and hi-hat; every note ends inside the loop so it repeats without a seam.</summary>
    private static ToneRecipe[] Music()
    {
        var notes = new List<ToneRecipe>();
        float[][] chords =
        [
            [261.63f, 329.63f, 392.00f],
            [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f],
            [196.00f, 246.94f, 293.66f],
        ];
        var bar = 4 * Beat;
        // 16 s over 2 s bars gives 8, so the four chords are played twice. The cast drops a
        // partial bar, which would leave silence at the end if MusicLength were not a whole number
        // of bars.
        var bars = (int)(MusicLength / bar);
        for (var b = 0; b < bars; b++)
        {
            var chord = chords[b % chords.Length];
            var t0 = b * bar;
            // Pad notes stop 0.02 s short of the bar; the last ones start at 14 s and end at 15.98
            // s, inside the 16 s loop.
            foreach (var hz in chord)
                notes.Add(new(Waveform.Sine, hz, hz, t0, bar - 0.02f, 0.09f, Attack: 0.15f, Release: 0.3f));
            for (var beat = 0; beat < 4; beat++)
            {
                var t = t0 + beat * Beat;
                // The bass plays the chord's first note an octave down, raised by a fifth on the
                // third beat: for C, 130.8 Hz, then 196.2 Hz.
                var bassHz = chord[0] / 2f * (beat == 2 ? 1.5f : 1f);
                notes.Add(new(Waveform.Triangle, bassHz, bassHz, t, Beat * 0.8f, 0.28f, Decay: 2.5f, Release: 0.05f));
                if (beat % 2 == 0) notes.Add(new(Waveform.Sine, 120f, 45f, t, 0.18f, 0.5f, Decay: 14f));
                notes.Add(new(Waveform.Noise, 0f, 0f, t + Beat * 0.5f, 0.04f, 0.08f, Decay: 60f, Lowpass: 9000f));
                // Adding the bar number shifts the starting note: bar 0 takes chord notes 0, 1, 2,
                // 0 and bar 1 takes 1, 2, 0, 1, each an octave up. The 3 is the chord size, so
                // every chord needs at least three notes.
                var arp = chord[(b + beat) % 3] * 2f;
                notes.Add(new(Waveform.Square, arp, arp, t + Beat * 0.25f, Beat * 0.3f, 0.05f, Lowpass: 2500f, Decay: 6f));
            }
        }
        return notes.ToArray();
    }
}
