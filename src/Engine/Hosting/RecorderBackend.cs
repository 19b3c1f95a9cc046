using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace Forecourt.Engine.Hosting;

/// <summary>
/// The headless backend: applies the host's scripted input, counts what would be drawn and
/// heard, runs the overlay drawers against a painter that records their calls, and answers
/// screen captures with a blank texture of the screen's size.
/// </summary>
public sealed class RecorderBackend : IBackend
{
    private readonly HeadlessHost host;
    private readonly RecordingPainter painter;
    private bool captureSourceSet;

    internal RecorderBackend(HeadlessHost host)
    {
        this.host = host;
        painter = new RecordingPainter(host.World);
    }

    public int FramesDrawn { get; private set; }

    /// <summary>Visible mesh renderers, line renderers and live particles of the last drawn frame.</summary>
    public int MeshesDrawn { get; private set; }
    public int LinesDrawn { get; private set; }
    public int ParticlesDrawn { get; private set; }

    /// <summary>Overlay drawers called and painter calls made in the last drawn frame.</summary>
    public int OverlayDrawersCalled { get; private set; }
    public int OverlayCalls => painter.Calls;
    public long TotalOverlayCalls { get; private set; }

    /// <summary>Texts the overlay drew in the last frame, in order.</summary>
    public IReadOnlyList<string> OverlayTexts => painter.Texts;

    public int CapturesAnswered { get; private set; }

    /// <summary>Sounds the world started so far (one-shots included).</summary>
    public int SoundsPlayed => host.World.Audio.TotalPlayed;

    public void SampleInput(World world, InputState input) => host.ApplyInput(input);

    public void Draw(World world)
    {
        FramesDrawn++;
        // Kept out of line: a lambda capturing the parameter would allocate its closure on every call.
        if (!captureSourceSet) SetCaptureSource(world);
        world.Audio.Update();
        var r = world.Rendering;
        MeshesDrawn = 0;
        // Indexed loops: foreach over the read-only list interfaces would box an enumerator per frame.
        for (var i = 0; i < r.MeshRenderers.Count; i++)
            if (r.MeshRenderers[i].Mesh is not null) MeshesDrawn++;
        LinesDrawn = 0;
        for (var i = 0; i < r.LineRenderers.Count; i++)
            if (r.LineRenderers[i].PositionCount >= 2) LinesDrawn++;
        ParticlesDrawn = 0;
        for (var i = 0; i < r.ParticleEffects.Count; i++) ParticlesDrawn += r.ParticleEffects[i].AliveCount;
        painter.BeginFrame();
        OverlayDrawersCalled = r.DrawOverlays(painter);
        TotalOverlayCalls += painter.Calls;
    }

    private void SetCaptureSource(World world)
    {
        world.Rendering.SetCaptureSource(() =>
        {
            CapturesAnswered++;
            return new Texture(Math.Max(1, world.ScreenWidth), Math.Max(1, world.ScreenHeight)) { Name = "Capture" };
        });
        captureSourceSet = true;
    }

    public void EndOfFrame(World world) => world.Rendering.AnswerPendingCaptures();

    private sealed class RecordingPainter(World world) : IOverlayPainter
    {
        private readonly List<string> texts = new();

        public int Calls { get; private set; }
        public IReadOnlyList<string> Texts => texts;
        public int ScreenWidth => world.ScreenWidth;
        public int ScreenHeight => world.ScreenHeight;

        public void BeginFrame()
        {
            Calls = 0;
            texts.Clear();
        }

        public void DrawRect(float x, float y, float width, float height, Color color) => Calls++;
        public void DrawRectOutline(float x, float y, float width, float height, float thickness, Color color) => Calls++;
        public void DrawTexture(Texture texture, float x, float y, float width, float height, Color tint) => Calls++;

        public void DrawText(string text, float x, float y, float size, Color color)
        {
            Calls++;
            texts.Add(text);
        }

        // A rough proportional font: headless layout only needs plausible sizes.
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    }
}
