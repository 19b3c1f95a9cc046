using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Station;

/// <summary>
/// The stock gauge on the pump itself: a column that drops with the stock and turns amber when
/// it runs low and red when it is empty, and a lamp on top that blinks while the pump needs a
/// delivery. The column's object is scaled from its foot, so its foot stays put.
/// </summary>
public sealed class PumpStockGauge : Component, ILateUpdatable
{
    private static readonly Color LampOff = Color.FromBytes(60, 60, 64);

    public FuelDelivery? delivery;
    /// <summary>The column; its local scale Y is the full height times the fraction left.</summary>
    public Transform? column;
    public MeshRenderer? columnRenderer;
    public MeshRenderer? lamp;
    public float fullHeight = 0.5f;
    /// <summary>Local position of the column's foot.</summary>
    public Vector3 foot;
    public float blinkSeconds = 0.5f;

    public override void Validate()
    {
        if (fullHeight < 0.01f) fullHeight = 0.01f;
        if (blinkSeconds < 0.05f) blinkSeconds = 0.05f;
    }

    protected override void OnCreated() => LateUpdate();

    public void LateUpdate()
    {
        if (!delivery.Exists()) delivery = World.Scenes.FindFirst<FuelDelivery>();
        if (!delivery.Exists()) return;
        var d = delivery!;
        var pump = d.pump;
        var fraction = !pump.Exists() ? 0f : pump!.unlimitedFuel ? 1f : Mathx.Clamp01(pump.LitersAvailable / d.CapacityOf(pump.FuelType));
        var level = d.StockLevel;
        var color = level switch
        {
            PumpStockLevel.Empty => PumpStockHud.EmptyColor,
            PumpStockLevel.Low => PumpStockHud.LowColor,
            _ => PumpStockHud.OkColor,
        };
        if (column.Exists())
        {
            var height = MathF.Max(0.002f, fullHeight * fraction);
            var scale = column!.LocalScale;
            if (scale.Y != height)
            {
                column.LocalScale = new Vector3(scale.X, height, scale.Z);
                column.LocalPosition = foot + new Vector3(0f, height * 0.5f, 0f);
            }
        }
        SetColor(columnRenderer, color);
        // Blinks on game time, so it stops with the game under the pause menu.
        var lit = level != PumpStockLevel.Ok && ((long)(World.Time.Time / blinkSeconds) & 1) == 0;
        SetColor(lamp, lit ? color : LampOff);
    }

    private static void SetColor(MeshRenderer? renderer, Color color)
    {
        if (renderer.Exists() && renderer!.Material is { } m && m.Color != color) m.Color = color;
    }
}
