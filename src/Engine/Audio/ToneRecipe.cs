namespace Forecourt.Engine.Audio;

/// <summary>
/// One synthesized note: a waveform sweeping from <see cref="StartHz"/> to <see cref="EndHz"/>,
/// placed at <see cref="Start"/> seconds for <see cref="Duration"/> seconds. Its envelope rises
/// over <see cref="Attack"/>, falls off exponentially at <see cref="Decay"/> per second and fades
/// out over the last <see cref="Release"/> seconds. <see cref="Lowpass"/> (Hz, 0 off) softens it;
/// <see cref="VibratoHz"/> and <see cref="VibratoDepth"/> (fraction of the pitch) wobble it.
/// </summary>
public readonly record struct ToneRecipe(
    Waveform Wave,
    float StartHz,
    float EndHz,
    float Start,
    float Duration,
    float Volume,
    float Attack = 0.004f,
    float Decay = 0f,
    float Release = 0.02f,
    float Lowpass = 0f,
    float VibratoHz = 0f,
    float VibratoDepth = 0f);
