using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Frontend;

/// <summary>
/// The main menu's two 3D views: the forecourt behind the panels, and the garage's stand while
/// the garage is open. Each view has its own camera, sun, sky and set; the one not shown is
/// switched off, so only one camera is the main one and only its set is drawn.
/// </summary>
public sealed class MenuViews : Component, ILateUpdatable
{
    /// <summary>One view: what is switched on with it and the light and sky it needs.</summary>
    public sealed class View
    {
        public Camera? camera;
        public Light? sun;
        /// <summary>The view's set; the garage's set is switched by the garage itself and left out here.</summary>
        public SceneObject? set;
        public Color ambient = new(0.42f, 0.44f, 0.52f);
        public bool fog;
        public Color fogColor;
        public float fogStart = 40f;
        public float fogEnd = 200f;
    }

    public View forecourt = new();
    public View garage = new();
    /// <summary>Shown while the garage is open.</summary>
    public SceneObject? garageStage;

    private bool? garageShown;

    /// <summary>True while the garage's view is the one shown.</summary>
    public bool ShowsGarage => garageShown == true;

    protected override void OnCreated() => LateUpdate();

    public void LateUpdate()
    {
        var inGarage = garageStage.Exists() && garageStage!.ActiveInHierarchy;
        if (garageShown == inGarage) return;
        garageShown = inGarage;
        var (off, on) = inGarage ? (forecourt, garage) : (garage, forecourt);
        Switch(off, false);
        Switch(on, true);
        var r = World.Rendering;
        r.AmbientColor = on.ambient;
        r.FogEnabled = on.fog;
        r.FogColor = on.fogColor;
        r.FogStart = on.fogStart;
        r.FogEnd = on.fogEnd;
    }

    private static void Switch(View view, bool on)
    {
        if (view.camera.Exists()) view.camera!.Enabled = on;
        if (view.sun.Exists()) view.sun!.Enabled = on;
        view.set?.SetActive(on);
    }
}
