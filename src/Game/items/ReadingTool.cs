using System.Collections;
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Routines;
using Forecourt.Engine.UI;
using TorvexGame.Audio;
using TorvexGame.Player;

namespace TorvexGame.Items;

/// <summary>
/// What the two reading tools (the scanner and the temperature gun) share: a use draws a thin
/// straight beam to what the crosshair is on for a moment and reads the character there; the
/// reading shows for a few seconds on a result panel in the scene's UI or, when no panel is set,
/// on a box drawn straight onto the screen. A use that reads nothing clears what was shown.
/// </summary>
public abstract class ReadingTool<TProfile> : ItemKindCompanion, IUpdatable, IOverlayDrawer where TProfile : struct
{
    public float scanRange;
    public int scanMask = LayerMask.All;
    public float resultVisibleSeconds;
    public CanvasGroup? resultCanvasGroup;
    public Text? resultTitleText;
    public Text? resultStatusText;
    public TProfile latestProfile;
    /// <summary>Empty while no result is shown.</summary>
    public string latestStatus = "";
    /// <summary>Game time in seconds at which the result disappears.</summary>
    public float resultHideTime;
    public bool isScanning;

    private static readonly Color OverlayBack = new(0.04f, 0.05f, 0.07f, 0.82f);
    private static readonly Color OverlayText = Color.White;

    private readonly RoutineSteps scan;
    private readonly OverlayBox overlay;
    private readonly string[] overlayLines;
    private Routine? scanRoutine;
    private WaitSeconds? beamWait;
    private GasPlayerController? scanningPlayer;

    private protected ReadingTool(string defaultUsePrompt, float defaultRange, float defaultResultSeconds, OverlayBox overlay) : base(defaultUsePrompt)
    {
        scanRange = defaultRange;
        resultVisibleSeconds = defaultResultSeconds;
        this.overlay = overlay;
        overlayLines = new string[overlay.Rows.Length];
        scan = new RoutineSteps(BeginScan, EndScan);
    }

    /// <summary>Whether a result is on show now (the overlay and the panel follow it).</summary>
    public bool IsShowingResult => latestStatus.Length > 0 && (float)World.Time.Time < resultHideTime;

    private protected abstract ref LineRenderer? Beam { get; }
    private protected abstract float BeamWidth { get; }
    private protected abstract float BeamSeconds { get; }
    private protected abstract Transform BeamStart { get; }
    /// <summary>The colour of a beam that read nothing, or read nothing special.</summary>
    private protected abstract Color PlainColor { get; }
    /// <summary>Where a beam that has to be made goes, and its name.</summary>
    private protected abstract (Transform Parent, string Name) NewBeam { get; }

    /// <summary>Reads the character behind the collider into the latest profile and status; false when there is none.</summary>
    private protected abstract bool TakeReading(Collider? hitCollider, ref Color beamColor);

    /// <summary>The overlay's lines under the title, in order, for the latest reading.</summary>
    private protected abstract void FillResultLines(string[] lines);

    /// <summary>Puts the latest reading on the panel's labels (each only when set).</summary>
    private protected abstract void FillPanel();

    private protected abstract void HideBeamAfterScan();

    protected override void OnCreated()
    {
        base.OnCreated();
        EnsureBeam();
    }

    public virtual void Update() => HideExpiredCanvasResult();

    public override void Use(PlayerItemHolder? holder)
    {
        if (!CanUse(holder) || isScanning) return;
        scanRoutine = StartRoutine(ScanRoutine(holder!.Player), scanRoutine);
        GasGameAudio.PlayUse();
    }

    protected override void StopUseAndReturnHome()
    {
        StopAllRoutines();
        isScanning = false;
        ClearResult();
        HideBeamAfterScan();
        ResetToOriginalPose();
    }

    /// <summary>The scan: beam and reading at once; the beam hides after its visible time.</summary>
    internal IEnumerator ScanRoutine(GasPlayerController? player)
    {
        scanningPlayer = player;
        return scan.Begin();
    }

    private WaitSeconds? BeginScan()
    {
        isScanning = true;
        var startPoint = BeamStart;
        var start = startPoint.Position;
        var color = PlainColor;
        Vector3 end;
        if (TryGetCrosshair(scanningPlayer, out var origin, out var direction))
        {
            if (CastRay(origin, direction, scanRange, scanMask, out var hit))
            {
                end = hit.Point;
                if (TakeReading(hit.Collider, ref color))
                {
                    resultHideTime = (float)World.Time.Time + resultVisibleSeconds;
                    ShowCanvasResult();
                }
                else ClearResult();
            }
            else
            {
                ClearResult();
                end = origin + direction * scanRange;
            }
        }
        else
        {
            ClearResult();
            end = start + startPoint.Forward * scanRange;
        }
        scanningPlayer = null;
        DrawBeam(start, end, color);
        return CachedWait(ref beamWait, BeamSeconds);
    }

    private object? EndScan()
    {
        HideBeamAfterScan();
        isScanning = false;
        return null;
    }

    /// <summary>Finds or makes the beam and styles it: hidden, empty, straight, in world space.</summary>
    internal void EnsureBeam()
    {
        ref var beam = ref Beam;
        if (!beam.Exists()) beam = GetComponentInChildren<LineRenderer>(includeInactive: true);
        if (!beam.Exists())
        {
            var (parent, name) = NewBeam;
            beam = new SceneObject(name, parent).AddComponent<LineRenderer>();
        }
        var line = beam!;
        line.UseWorldSpace = true;
        line.Loop = false;
        line.PositionCount = 0;
        line.StartWidth = line.EndWidth = BeamWidth;
        line.CapVertices = 2;
        line.Enabled = false;
        ItemVisuals.EnsureLineMaterial(line);
    }

    internal void DrawBeam(Vector3 start, Vector3 end, Color color)
    {
        EnsureBeam();
        var line = Beam!;
        line.PositionCount = 2;
        line.StartWidth = line.EndWidth = BeamWidth;
        line.Gradient = null; // the two end colours say it
        line.StartColor = line.EndColor = color;
        line.Enabled = true;
        line.SetPosition(0, start);
        line.SetPosition(1, end);
    }

    private protected void HideBeam()
    {
        if (Beam.Exists()) Beam!.Enabled = false;
    }

    /// <summary>No result any more: nothing on the panel or the overlay.</summary>
    internal void ClearResult()
    {
        resultHideTime = 0f;
        latestStatus = "";
        HideCanvasResult();
    }

    internal void ShowCanvasResult()
    {
        if (!resultCanvasGroup.Exists()) return;
        FillPanel();
        if (resultStatusText.Exists()) resultStatusText!.Content = latestStatus;
        resultCanvasGroup!.Alpha = 1f;
        resultCanvasGroup.Interactable = false;
        resultCanvasGroup.BlocksRaycasts = false;
    }

    internal void HideCanvasResult()
    {
        if (!resultCanvasGroup.Exists()) return;
        resultCanvasGroup!.Alpha = 0f;
        resultCanvasGroup.Interactable = false;
        resultCanvasGroup.BlocksRaycasts = false;
    }

    internal void HideExpiredCanvasResult()
    {
        if ((float)World.Time.Time < resultHideTime || latestStatus.Length == 0) return;
        latestStatus = "";
        HideCanvasResult();
    }

    /// <summary>The fallback when no result panel is set: a dark box centred at the top with the title and the reading.</summary>
    public void DrawOverlay(IOverlayPainter painter)
    {
        if (resultCanvasGroup.Exists() || !IsShowingResult) return;
        var x0 = (painter.ScreenWidth - overlay.Width) * 0.5f;
        painter.DrawRect(x0, overlay.Y, overlay.Width, overlay.Height, OverlayBack);
        overlayLines[0] = overlay.Title;
        FillResultLines(overlayLines);
        for (var i = 0; i < overlay.Rows.Length; i++)
        {
            var (y, height) = overlay.Rows[i];
            var size = height * 0.8f;
            painter.DrawText(overlayLines[i], x0 + 16f, y + (height - size) * 0.5f, size, OverlayText);
        }
    }

    private protected static void SetLabel(Text? label, string text)
    {
        if (label.Exists()) label!.Content = text;
    }

    /// <summary>Raises the settings both tools share to their minima.</summary>
    private protected void RaiseSharedMinima()
    {
        scanRange = MathF.Max(scanRange, 0.1f);
        resultVisibleSeconds = MathF.Max(resultVisibleSeconds, 0.25f);
    }

    /// <summary>
    /// The character behind a collider for a generated reading: the seed is its animation
    /// controller's identifier, stable while the game runs and different for every character.
    /// </summary>
    private protected static bool TryGetSeed(Collider? hitCollider, out int seed)
    {
        var animator = FindAnimator(hitCollider);
        seed = animator?.InstanceId ?? 0;
        return animator is not null;
    }
}

/// <summary>Where a reading tool's fallback box goes: its width, top and height, and each line's top and height (the title first), in pixels.</summary>
internal sealed record OverlayBox(float Width, float Y, float Height, string Title, (float Y, float Height)[] Rows);
