using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using TorvexGame.Fuel;

namespace TorvexGame.Career;

/// <summary>
/// The grade selector on a pump that sells several grades: a button for each grade on the pump's
/// face (<see cref="GradeButton"/>) and a bindable key (G) that steps to the next grade sold. Choosing a grade
/// brings it to the nozzle (its stock and price show on the pump) and paints the pump's grade
/// bands and the nozzle's collar in its colour, so the player sees what is in the hand. A flow
/// under way stops first; a nozzle left filling a car on its own keeps its grade until it is back.
/// </summary>
public sealed class PumpGradeSelector : Component, IUpdatable
{
    public static readonly Color[] GradeColors =
    [
        Color.FromBytes(60, 170, 80),
        Color.FromBytes(200, 50, 60),
        Color.FromBytes(40, 40, 44),
    ];

    public GasPump? pump;
    public FuelNozzle? nozzle;
    /// <summary>A key of the selector's own for the next grade; unset, the player's binding counts.</summary>
    public KeyCode? nextGradeKey;
    /// <summary>Painted in the colour of the grade at the nozzle.</summary>
    public MeshRenderer?[] gradeMarks = [];

    private FuelType shown = (FuelType)(-1);

    public FuelType Current => pump.Exists() ? pump!.FuelType : FuelType.Regular;

    public void Update()
    {
        if (!World.Time.StandsStill && Controls.ControlBindings.For(World).Pressed(Controls.GameAction.NextGrade, World.Input, nextGradeKey)) SelectNext();
        if (Current != shown) Paint();
    }

    /// <summary>Brings <paramref name="grade"/> to the nozzle; false when the pump does not sell it or the nozzle is busy on its own.</summary>
    public bool Select(FuelType grade)
    {
        if (!pump.Exists() || !pump!.Sells(grade)) return false;
        if (nozzle.Exists() && nozzle!.IsAutomaticFueling) return false;
        if (grade == pump.FuelType) return true;
        if (nozzle.Exists() && nozzle!.IsFueling) nozzle.StopFueling();
        pump.SelectGrade(grade);
        World.Log.Info($"The nozzle now gives {grade}.");
        Paint();
        return true;
    }

    public bool SelectNext()
    {
        if (!pump.Exists()) return false;
        var grades = CareerCatalogue.Grades;
        var at = Array.IndexOf(grades, pump!.FuelType);
        for (var step = 1; step <= grades.Length; step++)
        {
            var g = grades[(at + step) % grades.Length];
            if (pump.Sells(g)) return Select(g);
        }
        return false;
    }

    private void Paint()
    {
        shown = Current;
        var color = GradeColors[(int)shown % GradeColors.Length];
        foreach (var mark in gradeMarks)
            if (mark.Exists() && mark!.Material is { } material) material.Color = color;
    }
}
