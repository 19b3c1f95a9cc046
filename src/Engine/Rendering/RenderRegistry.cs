using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Rendering;

/// <summary>
/// What one world asks the backend to draw: cameras, renderers, lights, overlay drawers, the
/// scene's ambient light and fog, and screen captures. Components list themselves here while
/// enabled; the backend reads the lists in its draw phase.
/// </summary>
public sealed class RenderRegistry
{
    private readonly World world;
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<MeshRenderer> meshes = new();
    private readonly List<LineRenderer> lines = new();
    private readonly List<ParticleEffect> particles = new();
    private readonly List<IOverlayDrawer> extraOverlays = new();
    private readonly List<IOverlayDrawer> componentOverlays = new();
    private readonly List<IOverlayDrawer> foundOverlays = new();
    private readonly List<Action<Texture>> pendingCaptures = new();
    private readonly List<Action<Texture>> answering = new();
    private readonly HashSet<string> warnedShaders = new(StringComparer.Ordinal);
    private Func<Texture?>? captureSource;

    internal RenderRegistry(World world) => this.world = world;

    public World World => world;

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<MeshRenderer> MeshRenderers => meshes;

    /// <summary>Changes whenever a mesh renderer joins or leaves <see cref="MeshRenderers"/>.</summary>
    public int MeshRenderersVersion { get; private set; }
    public IReadOnlyList<LineRenderer> LineRenderers => lines;
    public IReadOnlyList<ParticleEffect> ParticleEffects => particles;

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientColor { get; set; } = new(0.38f, 0.40f, 0.46f);

    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; } = new(0.62f, 0.70f, 0.80f);
    /// <summary>Distance where fog begins, and where it hides everything.</summary>
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 200f;

    /// <summary>Nothing farther than this from the camera is drawn; 0 uses the camera's far plane.</summary>
    public float DrawDistance { get; set; }

    /// <summary>How many times further out detailed things keep their full version (1: at their own switching size).</summary>
    public float DetailDistance { get; set; } = 1f;

    /// <summary>Smooth the edges of the 3D picture (multisampling) where the backend can; off by default, one sample a pixel.</summary>
    public bool Antialiasing { get; set; }

    /// <summary>The enabled camera on an object tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].SceneObject.CompareTag(Camera.MainCameraTag)) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The first enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            for (var i = 0; i < lights.Count; i++)
                if (lights[i].Type == LightType.Directional) return lights[i];
            return null;
        }
    }

    /// <summary>Adds an overlay drawer that is not a component (or one that should draw while disabled).</summary>
    public void AddOverlayDrawer(IOverlayDrawer drawer)
    {
        if (!extraOverlays.Contains(drawer)) extraOverlays.Add(drawer);
    }

    public void RemoveOverlayDrawer(IOverlayDrawer drawer) => extraOverlays.Remove(drawer);

    /// <summary>
    /// The overlay drawers to call this frame, in drawing order: enabled, active components
    /// that implement <see cref="IOverlayDrawer"/> (they list themselves when enabled, in that
    /// order), and the added ones; the order is by <see cref="IOverlayDrawer.OverlayOrder"/>, ties
    /// in that order. The list is reused from frame to frame.
    /// </summary>
    public IReadOnlyList<IOverlayDrawer> CollectOverlayDrawers()
    {
        foundOverlays.Clear();
        foundOverlays.AddRange(componentOverlays);
        for (var i = 0; i < extraOverlays.Count; i++)
            if (!foundOverlays.Contains(extraOverlays[i])) foundOverlays.Add(extraOverlays[i]);
        // Insertion sort: stable, allocation-free, and the lists are short.
        for (var i = 1; i < foundOverlays.Count; i++)
        {
            var d = foundOverlays[i];
            var j = i - 1;
            while (j >= 0 && foundOverlays[j].OverlayOrder > d.OverlayOrder)
            {
                foundOverlays[j + 1] = foundOverlays[j];
                j--;
            }
            foundOverlays[j + 1] = d;
        }
        return foundOverlays;
    }

    /// <summary>Calls every overlay drawer with the painter; a failing drawer is logged and skipped.</summary>
    public int DrawOverlays(IOverlayPainter painter)
    {
        var list = CollectOverlayDrawers();
        for (var i = 0; i < list.Count; i++)
        {
            try { list[i].DrawOverlay(painter); }
            catch (Exception ex) { world.Log.Error($"Overlay drawer {list[i]} failed: {ex}"); }
        }
        return list.Count;
    }

    /// <summary>
    /// Asks for the rendered screen of this frame as a new texture. Asked before the end of the
    /// frame, it is answered once the frame is drawn; asked from an end-of-frame routine, it is
    /// answered at once with the frame just drawn. Each request gets its own texture.
    /// </summary>
    public void RequestCapture(Action<Texture> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (world.Phase is FramePhase.EndOfFrame && captureSource is not null)
        {
            Answer(done, captureSource());
            return;
        }
        pendingCaptures.Add(done);
    }

    public bool HasPendingCaptures => pendingCaptures.Count > 0;

    /// <summary>
    /// The rendered screen of this frame as a new texture, read at once: from an end-of-frame
    /// routine, once the frame is drawn. Null at any other time, or when the backend cannot read
    /// the frame (no window), so nothing is left waiting for an answer.
    /// </summary>
    public Texture? CaptureScreenNow()
    {
        if (world.Phase is not FramePhase.EndOfFrame || captureSource is null) return null;
        try { return captureSource(); }
        catch (Exception ex)
        {
            world.Log.Error($"Screen capture failed: {ex.Message}");
            return null;
        }
    }

    /// <summary>Backends: how to read the finished frame into a texture (null when it cannot be read).</summary>
    public void SetCaptureSource(Func<Texture?>? source) => captureSource = source;

    /// <summary>Backends call this in their end-of-frame step, with the frame drawn and not yet shown.</summary>
    public void AnswerPendingCaptures()
    {
        if (pendingCaptures.Count == 0 || captureSource is null) return;
        answering.AddRange(pendingCaptures);
        pendingCaptures.Clear();
        foreach (var done in answering) Answer(done, captureSource());
        answering.Clear();
    }

    private void Answer(Action<Texture> done, Texture? shot)
    {
        if (shot is null)
        {
            world.Log.Warning("Screen capture failed: the frame could not be read.");
            return;
        }
        try { done(shot); }
        catch (Exception ex) { world.Log.Error($"Screen capture callback failed: {ex}"); }
    }

    internal void WarnUnknownShader(string? name)
    {
        if (warnedShaders.Add(name ?? "")) world.Log.Warning($"Unknown shader '{name}': drawing with \"Lit\" instead.");
    }

    internal void Register(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        switch (r)
        {
            case MeshRenderer m: Add(meshes, m); MeshRenderersVersion++; break;
            case LineRenderer l: Add(lines, l); break;
            case ParticleEffect p: Add(particles, p); break;
        }
    }

    internal void Unregister(Renderer r)
    {
        if (r.RegistryIndex < 0) return;
        switch (r)
        {
            case MeshRenderer m: Remove(meshes, m); MeshRenderersVersion++; break;
            case LineRenderer l: Remove(lines, l); break;
            case ParticleEffect p: Remove(particles, p); break;
        }
    }

    /// <summary>Components that draw overlays list themselves while enabled (the lifecycle calls these).</summary>
    internal void AddOverlayComponent(IOverlayDrawer d)
    {
        if (!componentOverlays.Contains(d)) componentOverlays.Add(d);
    }

    internal void RemoveOverlayComponent(IOverlayDrawer d) => componentOverlays.Remove(d);

    internal void AddCamera(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void RemoveCamera(Camera c) => cameras.Remove(c);
    internal void AddLight(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void RemoveLight(Light l) => lights.Remove(l);

    private static void Add<T>(List<T> list, T r) where T : Renderer
    {
        r.RegistryIndex = list.Count;
        list.Add(r);
    }

    // Swap-remove: drawing order of opaque renderers does not matter, removal is O(1).
    private static void Remove<T>(List<T> list, T r) where T : Renderer
    {
        var i = r.RegistryIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], r)) return;
        var last = list.Count - 1;
        list[i] = list[last];
        list[i].RegistryIndex = i;
        list.RemoveAt(last);
        r.RegistryIndex = -1;
    }
}
