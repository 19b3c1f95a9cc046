namespace Forecourt.Engine.Audio;

/// <summary>Oscillator shapes of the synthesizer.</summary>
public enum Waveform { Sine, Square, Triangle, Saw, Noise }
