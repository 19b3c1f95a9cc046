using Forecourt.Engine.Audio;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Routines;
using Forecourt.Engine.Scenes;
using Forecourt.Engine.Services;
using Forecourt.Engine.Storage;
using Forecourt.Engine.Time;
using Forecourt.Engine.Tweening;
using Forecourt.Engine.UI;

namespace Forecourt.Engine.Core;

/// <summary>
/// All engine state of one running game: clocks, input, scenes, components, routines, physics,
/// UI, tweens, preferences, audio and services. Several worlds can live side by side (tests);
/// the one running a frame on this thread is <see cref="Current"/>.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? current;

    private const int MaxPhysicsStepsPerFrame = 8;
    private double physicsLag;
    private int lastInstanceId;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Log = new Log();
        Time = new GameTime();
        Clock = new WallClock();
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Delayed = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Ui = new EventSystem(this);
        Tweens = new TweenRunner(this);
        Random = new GameRandom(Options.Seed);
        App = new AppServices(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderRegistry(this);
        Prefs = new PreferencesStore(this, Options.PreferencesPath);
        current = this;
    }

    /// <summary>The world running on this thread: the one stepping now, else the last made or entered.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running on this thread.");
    public static World? CurrentOrNull => current;

    /// <summary>Makes this world current on the calling thread (for building scenes outside a frame).</summary>
    public void MakeCurrent() => current = this;

    public WorldOptions Options { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    /// <summary>Local date and time of day; pinned by tests, never read from the system elsewhere.</summary>
    public WallClock Clock { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls Delayed { get; }
    public PhysicsWorld Physics { get; }
    public EventSystem Ui { get; }
    public TweenRunner Tweens { get; }
    public GameRandom Random { get; }
    public AppServices App { get; }
    public AudioSystem Audio { get; }
    /// <summary>Cameras, renderers, lights, overlay drawers and captures the backend draws.</summary>
    public RenderRegistry Rendering { get; }
    public PreferencesStore Prefs { get; }
    internal Lifecycle Lifecycle { get; }

    public IBackend? Backend { get; set; }

    /// <summary>Numbers 1, 2, 3... unique among the ids this world hands out (per world, so runs repeat).</summary>
    internal int NextInstanceId() => ++lastInstanceId;

    /// <summary>Size of the window's drawing area in pixels; the host keeps it current.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public FramePhase Phase { get; private set; }
    public long PhysicsStepCount { get; private set; }

    /// <summary>
    /// Holds back component hooks until the returned scope is disposed, so a group of objects
    /// can be configured before any of them is created, enabled or validated.
    /// </summary>
    public BatchScope Batch()
    {
        Lifecycle.BeginBatch();
        return new BatchScope(Lifecycle);
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds. The order matters:
    /// 1 input is sampled; 2 physics steps at the fixed rate on game time, resuming
    /// physics-step waits after each step; 3 pending starts; 4 per-frame hooks in creation order;
    /// 5 routines, delayed calls and tweens; 6 late per-frame hooks; 7 the backend draws;
    /// 8 end-of-frame routines (after the backend answered captures); 9 destroyed objects go,
    /// scene loads take effect and the preferences store writes what changed.
    /// </summary>
    public void Step(float realDelta)
    {
        var previous = current;
        current = this;
        try
        {
            Time.Advance(realDelta);

            Phase = FramePhase.Input;
            Input.BeginFrame();
            Backend?.SampleInput(this, Input);
            Input.EndSampling();
            Ui.Process();

            Phase = FramePhase.Physics;
            StepPhysics();

            Phase = FramePhase.Starts;
            Lifecycle.RunStarts();

            Phase = FramePhase.Update;
            Lifecycle.RunUpdates();

            Phase = FramePhase.Routines;
            Routines.ResumeFrameWaits();
            Delayed.Fire();
            Tweens.Update();

            Phase = FramePhase.LateUpdate;
            Lifecycle.RunLateUpdates();

            Phase = FramePhase.Draw;
            Backend?.Draw(this);

            Phase = FramePhase.EndOfFrame;
            Backend?.EndOfFrame(this);
            Routines.ResumeEndOfFrame();

            Phase = FramePhase.Cleanup;
            Lifecycle.ProcessDestroys();
            Scenes.Process();
            Lifecycle.ProcessDestroys();
            Prefs.FlushIfDirty();
        }
        finally
        {
            Phase = FramePhase.Idle;
            current = previous ?? this;
        }
    }

    private void StepPhysics()
    {
        var dt = Time.FixedDelta;
        physicsLag += Time.Delta;
        // Cover the whole of this frame's game time: it is already clamped to a third of a second
        // (times the time scale), so the count is bounded; a smaller cap let physics fall behind.
        var maxSteps = Math.Max(MaxPhysicsStepsPerFrame, (int)Math.Ceiling(Time.Delta / dt) + 1);
        var steps = 0;
        while (physicsLag >= dt && steps < maxSteps)
        {
            physicsLag -= dt;
            steps++;
            Time.InFixedStep = true;
            Lifecycle.RunFixedUpdates();
            Physics.Step(dt);
            Time.InFixedStep = false;
            PhysicsStepCount++;
            Routines.ResumePhysicsWaits(PhysicsStepCount);
        }
        if (steps == maxSteps) physicsLag = 0; // drop the backlog rather than spiral
    }

    /// <summary>Runs the end-of-life hooks of every object and writes the preferences; hosts call it on quit.</summary>
    public void Shutdown()
    {
        var previous = current;
        current = this;
        try
        {
            foreach (var s in Scenes.LoadedScenes.ToArray())
                foreach (var root in s.RootObjects.ToArray()) Lifecycle.DestroyNow(root);
            // Objects kept across loads end too, after the scenes, as they outlive them.
            if (Scenes.KeptScene is { } kept)
                foreach (var root in kept.RootObjects.ToArray()) Lifecycle.DestroyNow(root);
            Lifecycle.ProcessDestroys();
            Prefs.Save();
        }
        finally { current = previous; }
    }

    /// <summary>Closes a <see cref="Batch"/>.</summary>
    public readonly struct BatchScope : IDisposable
    {
        private readonly Lifecycle lifecycle;
        internal BatchScope(Lifecycle lifecycle) => this.lifecycle = lifecycle;
        public void Dispose() => lifecycle.EndBatch();
    }
}
