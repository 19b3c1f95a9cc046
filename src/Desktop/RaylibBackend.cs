using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Scenes;
using Forecourt.Engine.UI;
using Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// The window's side of the engine frame: samples input, draws the 3D pass, the UI canvases
/// and the overlay, and at the end of the frame (drawn but not yet shown) answers screen
/// captures. The buffer swap happens after the frame, in the host loop, so captures asked for
/// by end-of-frame routines still read this frame's picture.
/// </summary>
internal sealed unsafe class RaylibBackend : IBackend, IDisposable
{
    private readonly RaylibInput input;
    private readonly GpuCache gpu;
    private readonly SceneRenderer scene;
    private readonly TextRenderer text;
    private readonly OverlayPainter overlay;
    private readonly UiRenderer ui;
    private readonly World world;
    private readonly MultisampleTarget multisample;
    private readonly KeptPicture kept;
    private (Graphic Graphic, Engine.Maths.Color Color) keptCover;
    private bool drawing;

    public RaylibBackend(World world, RaylibInput input)
    {
        this.input = input;
        this.world = world;
        gpu = new GpuCache(world.Log);
        var framebuffers = new FramebufferGl();
        scene = new SceneRenderer(gpu, framebuffers, world.Log);
        kept = new KeptPicture(framebuffers);
        text = new TextRenderer(world.Log);
        overlay = new OverlayPainter(text, gpu);
        ui = new UiRenderer(text, gpu);
        multisample = new MultisampleTarget(world.Log, framebuffers);
        world.Rendering.SetCaptureSource(ReadScreen);
        // Static scenery is merged per set of loaded scenes.
        world.Scenes.SceneLoaded += OnSceneLoaded;
        world.Scenes.SceneUnloaded += OnSceneUnloaded;
        if (!scene.ShadersLoaded) world.Log.Error("Our shaders did not compile; meshes are drawn with Raylib's default shader.");
        world.Log.Info($"Text font: {text.FontName}.");
    }

    public GpuCache Gpu => gpu;
    public SceneRenderer Scene => scene;

    /// <summary>True when a card or panel hid the whole view in the last frame drawn (its 3D pass skipped or kept from before).</summary>
    public bool ViewHidden { get; private set; }

    /// <summary>Called after the frame's draw; a screenshot request from the host goes through here.</summary>
    public Action<World>? AfterDraw { get; set; }

    public void SampleInput(World world, InputState state) => input.Sample(world, state);

    public void Draw(World world)
    {
        world.Audio.Update();
        Raylib.BeginDrawing();
        drawing = true;
        ui.Collect(world);
        ui.BeginFrame();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var cover = ui.FindCover(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), out var opaque);
        ViewHidden = cover >= 0;
        // Under a cover the scene is not drawn: the still view's layer gives its memory to the kept picture.
        if (ViewHidden) scene.ReleaseStillLayer();
        if (cover < 0)
        {
            kept.Forget();
            DrawScene(world);
            ui.Draw();
        }
        else if (opaque)
        {
            // Nothing of the scene or of the UI under the cover shows.
            kept.Forget();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            ui.Draw(cover);
        }
        else if (ui.ItemLook(cover) == keptCover && kept.Show(width, height))
        {
            // The scene and the UI under the cover, as they were when it came (or last changed).
            ui.Draw(cover + 1);
        }
        else
        {
            DrawScene(world);
            ui.Draw(0, cover + 1);
            keptCover = kept.Keep(width, height) ? ui.ItemLook(cover) : default;
            ui.Draw(cover + 1);
        }
        overlay.BeginFrame();
        world.Rendering.DrawOverlays(overlay);
    }

    private void DrawScene(World world)
    {
        // Only frames that draw the scene age the GPU copies: under a long cover nothing is in
        // use, and the whole scene would otherwise be freed and uploaded again when it goes.
        gpu.BeginFrame();
        var smoothed = multisample.Begin(world.Rendering.Antialiasing);
        scene.Draw(world, smoothed ? new DrawTarget(multisample.Framebuffer, multisample.Samples, MultisampleTarget.DepthFormat) : DrawTarget.Window);
        if (smoothed) multisample.End();
    }

    public void EndOfFrame(World world)
    {
        world.Rendering.AnswerPendingCaptures();
        AfterDraw?.Invoke(world);
    }

    /// <summary>Shows the frame (swap, frame pacing, event polling); the host calls it after each world step.</summary>
    public void Present()
    {
        if (!drawing) Raylib.BeginDrawing();
        Raylib.EndDrawing();
        drawing = false;
    }

    /// <summary>The finished frame as a texture (top row first), read before the swap.</summary>
    public Engine.Rendering.Texture? ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return null;
        var px = Rlgl.ReadScreenPixels(w, h);
        if (px == null) return null;
        try
        {
            var bytes = new byte[w * h * 4];
            new ReadOnlySpan<byte>(px, bytes.Length).CopyTo(bytes);
            return new Engine.Rendering.Texture(w, h, bytes) { Name = "Screen capture" };
        }
        finally { Raylib.MemFree(px); }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => this.scene.SceneChanged();

    private void OnSceneUnloaded(Scene scene) => this.scene.SceneChanged();

    public void Dispose()
    {
        world.Scenes.SceneLoaded -= OnSceneLoaded;
        world.Scenes.SceneUnloaded -= OnSceneUnloaded;
        ui.Dispose();
        text.Dispose();
        multisample.Dispose();
        kept.Dispose();
        scene.Dispose();
        gpu.Dispose();
    }
}
