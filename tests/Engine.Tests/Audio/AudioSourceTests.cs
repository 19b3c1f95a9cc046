/*
 * Checks when sounds start, end, pause and overlap, using silent clips in a headless host. Source
 * builds a scene with one speaker, and each test then drives it through Play, Pause or Stop and
 * moves the clock with host.Step. Results are read from the source, from the voices and counters
 * in host.World.Audio, or from a RecordingBackend that notes what it is told. Since a frame is
 * 0.125 s, a 1 s clip at normal pitch lasts eight frames.
 */
using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;

namespace Forecourt.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Dt = 0.125f; // exact in binary, so clip ends land on frame boundaries

    /// <summary>
    /// Keeps starts, stops and pauses as an ordered list so a test can compare the whole sequence.
    /// Refresh stores only the latest gain and stays out of that list.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public float LastGain = -1f;
        public string Name => "recording";
        public bool IsAvailable => true;
        public void Start(AudioVoice voice) => Calls.Add($"start {voice.Clip.Name}");
        public void Stop(AudioVoice voice) => Calls.Add($"stop {voice.Clip.Name}");
        public void SetPaused(AudioVoice voice, bool paused) => Calls.Add($"{(paused ? "pause" : "resume")} {voice.Clip.Name}");
        public void Refresh(AudioVoice voice, float gain, float pitch) => LastGain = gain;
        public void Shutdown() => Calls.Add("shutdown");
    }

    /// <summary>
    /// Mono and all zeros, since only the length matters here: 0.25 s at 1000 samples a second is
    /// 250 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds, int rate = 1000) => AudioClip.Create(name, new float[(int)(seconds * rate)], 1, rate);

    private static (HeadlessHost Host, AudioSource Source) Source(Action<AudioSource>? configure = null)
    {
        var host = new HeadlessHost();
        AudioSource src = null!;
        host.LoadScene(_ =>
        {
            src = new SceneObject("speaker").AddComponent<AudioSource>();
            // Runs while the scene is still being built, so settings such as PlayOnCreated are in
            // place before the source comes alive.
            configure?.Invoke(src);
        });
        return (host, src);
    }

    /// <summary>
    /// Frames are length / pitch / Dt: 1 / 2 / 0.125 = 4 at double pitch and 16 at half. Checking
    /// one frame earlier as well pins the end to the exact frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(2f, 4)]
    [InlineData(0.5f, 16)]
    public void ASoundEndsWhenItsLengthHasPlayedAtItsPitch(float pitch, int frames)
    {
        var (host, src) = Source(s => { s.Clip = Clip("beep", 1f); s.Pitch = pitch; });
        src.Play();
        host.Step(frames - 1, Dt);
        Assert.True(src.IsPlaying);
        host.Step(1, Dt);
        Assert.False(src.IsPlaying);
        Assert.Empty(host.World.Audio.Voices); // removed by the frame's update
    }

    [Fact]
    public void LoopingGoesOnUntilLoopIsClearedThenEndsAtTheClipEnd()
    {
        var (host, src) = Source(s => { s.Clip = Clip("engine", 1f); s.Loop = true; });
        src.Play();
        host.Step(20, Dt); // 2.5 s of a 1 s clip
        Assert.True(src.IsPlaying);
        Assert.Equal(0.5f, src.Time, 3);
        src.Loop = false;
        // From 0.5 s, three frames reach 0.875 s and the fourth reaches the end at 1 s. Clearing
        // Loop lets the current run finish and does not cut it off.
        host.Step(3, Dt);
        Assert.True(src.IsPlaying);
        host.Step(1, Dt);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void PausesHoldThePositionAndTimeScaleDoesNot()
    {
        var (host, src) = Source(s => s.Clip = Clip("tune", 1f));
        src.Play();
        host.Step(2, Dt);
        src.Pause();
        Assert.False(src.IsPlaying);
        host.Step(20, Dt);
        src.UnPause();
        Assert.Equal(0.25f, src.Time, 3);

        // Pausing the whole audio world also makes IsPlaying false. Lifting it resumes the source
        // without an UnPause call, at the position it held.
        host.World.Audio.Paused = true;
        host.Step(20, Dt);
        Assert.False(src.IsPlaying);
        host.World.Audio.Paused = false;
        Assert.Equal(0.25f, src.Time, 3);

        host.World.Time.TimeScale = 0f; // sounds run on the real clock
        host.Step(2, Dt);
        Assert.Equal(0.5f, src.Time, 3);
    }

    [Fact]
    public void OneShotsOverlapAndStopOrDisableSilencesEverything()
    {
        var (host, src) = Source(s => s.Clip = Clip("music", 10f));
        var click = Clip("click", 0.25f);
        src.Play();
        src.PlayOneShot(click);
        src.PlayOneShot(click, 0.5f);
        Assert.Equal(3, host.World.Audio.PlayingCount);
        // Two frames are 0.25 s, exactly the length of a click.
        host.Step(2, Dt);
        Assert.Equal(1, host.World.Audio.PlayingCount); // the clicks ended, the music goes on
        src.PlayOneShot(click);
        src.Stop();
        Assert.False(src.IsPlaying);
        src.Play();
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        // No frame has passed since the last click began, so a count of zero shows that it was
        // silenced along with the music.
        Assert.Equal(0, host.World.Audio.PlayingCount);

        // The counters count starts, not sounds played to the end: two of music and three of
        // click, including those cut short.
        Assert.Equal(5, host.World.Audio.TotalPlayed);
        Assert.Equal(3, host.World.Audio.PlayedCount("click"));
        Assert.Equal(2, host.World.Audio.PlayedCount("music"));
        Assert.Equal(5, host.Recorder.SoundsPlayed);
    }

    [Fact]
    public void TheBackendHearsStartsStopsPausesAndTheCombinedGain()
    {
        var (host, src) = Source(s => { s.Clip = Clip("horn", 0.25f); s.Volume = 0.5f; });
        var backend = new RecordingBackend();
        // Set before Play, so that the backend hears the start.
        host.World.Audio.Backend = backend;
        host.World.Audio.MasterVolume = 0.5f;
        src.Play();
        host.Step(1, Dt);
        // Source volume 0.5 × master volume 0.5.
        Assert.Equal(0.25f, backend.LastGain, 4);
        src.Mute = true;
        src.Pause();
        host.Step(1, Dt);
        // The mute reaches the backend although the voice is paused; otherwise the last gain would
        // still be 0.25.
        Assert.Equal(0f, backend.LastGain);
        src.UnPause();
        // One of the clip's two frames had played before the pause, so it ends in the first of
        // these steps.
        host.Step(2, Dt);
        Assert.Equal(["start horn", "pause horn", "resume horn", "stop horn"], backend.Calls);

        var oneShot = host.World.Audio.PlayOneShot(Clip("bell", 1f), 0.8f)!;
        Assert.Equal(0.4f, oneShot.Gain(host.World.Audio.MasterVolume), 4);
        host.World.Audio.MasterVolume = 7f;
        // A value above the range is brought down to 1 and not refused.
        Assert.Equal(1f, host.World.Audio.MasterVolume);
        Assert.Null(host.World.Audio.PlayOneShot(null)); // nothing to play is not an error
    }

    /// <summary>
    /// No frame is stepped: the clip must already be playing when LoadScene returns.
    /// </summary>
    [Fact]
    public void PlayOnCreatedStartsTheClipWhenTheSourceComesAlive()
    {
        var (host, src) = Source(s => { s.Clip = Clip("intro", 1f); s.PlayOnCreated = true; });
        Assert.True(src.IsPlaying);
        Assert.Equal("intro", host.World.Audio.LastPlayedClip);
    }

    [Theory]
    [InlineData(4, 0, 44100)]  // no channels
    [InlineData(4, 3, 44100)]  // more than stereo
    [InlineData(4, 1, 0)]      // no rate
    [InlineData(5, 2, 44100)]  // half a stereo frame
    public void ClipsRefuseImpossibleShapes(int samples, int channels, int rate)
    {
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", new float[samples], channels, rate));
    }

    /// <summary>
    /// A frame holds one sample per channel, so 8000 samples in stereo are 4000 frames, or 1 s at a
    /// rate of 4000.
    /// </summary>
    [Fact]
    public void StereoClipsCountFramesNotSamples()
    {
        var c = AudioClip.Create("stereo", new float[8000], 2, 4000);
        Assert.Equal(4000, c.FrameCount);
        Assert.Equal(1f, c.LengthSeconds);
    }

    [Fact]
    public void EndedVoicesAreReusedSoASteadyStreamOfEffectsAllocatesNothingAndNoStaleHandleReachesALaterSound()
    {
        AudioSource a = null!, b = null!;
        var host = new HeadlessHost();
        host.LoadScene(_ =>
        {
            a = new SceneObject("a").AddComponent<AudioSource>();
            b = new SceneObject("b").AddComponent<AudioSource>();
        });
        // Shorter than one frame, so each click ends in the first step after it starts.
        var click = Clip("click", 0.1f);
        a.Clip = b.Clip = click;
        a.Play();
        host.Step(2, Dt); // ends and is put away
        Assert.False(a.IsPlaying);

        b.Play(); // takes the voice a played on
        Assert.Single(host.World.Audio.Voices);
        a.Play(); // a's old handle must not stop b's sound
        Assert.True(b.IsPlaying);
        Assert.True(a.IsPlaying);
        // Different ids show that a was given a voice of its own and did not take back the one b
        // is using.
        Assert.Equal(2, host.World.Audio.Voices.Select(v => v.Id).Distinct().Count());

        // Ends both sounds before measuring. Two voices have been made by now, as many as each
        // pass of the loop needs.
        host.Step(2, Dt);
        // Counts only what this thread allocates, so the measured work has to run on the test's
        // own thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            a.Play();
            a.PlayOneShot(click);
            host.Step(1, Dt);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three plays before the loop, then two in each of its 50 passes.
        Assert.Equal(3 + 100, host.World.Audio.TotalPlayed);
    }
}
