namespace Forecourt.Desktop;

/// <summary>What the command line asked of the host.</summary>
internal sealed class HostOptions
{
    public string? DataDirectory { get; set; }
    public string? Scene { get; set; }
    public bool Touch { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    /// <summary>Set when --width or --height was given: the command line's size wins over the stored one.</summary>
    public bool SizeGiven { get; set; }
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>The frame to capture for the screenshot; 0 means the last frame (or frame 60 without a frame limit).</summary>
    public int ScreenshotFrame { get; set; }
    public string? ScriptPath { get; set; }
    /// <summary>Write every input event of the game to this file as an exact input script.</summary>
    public string? RecordPath { get; set; }
    public int? Seed { get; set; }
    public bool Help { get; set; }
    /// <summary>Draw the scenery afresh every frame even while the view holds still.</summary>
    public bool RedrawScenery { get; set; }

    /// <summary>
    /// Set by the host when the frames are exact (an exact script or a recording): whatever runs on
    /// its own clock should follow the frames instead, so the game plays the same each time.
    /// </summary>
    public bool FramesAreExact { get; set; }

    /// <summary>The command line as given, for a recording to say how the game was started.</summary>
    public IReadOnlyList<string> Arguments { get; set; } = [];

    /// <summary>Options a game plug-in recognised, by name, for it to read after parsing.</summary>
    public Dictionary<string, string?> Extra { get; } = new(StringComparer.Ordinal);

    public int ScreenshotFrameOrDefault => ScreenshotFrame > 0 ? ScreenshotFrame : Frames > 0 ? Frames : 60;
}
