using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using TorvexGame.Content;
using TorvexGame.Fuel;

namespace TorvexGame.Station;

/// <summary>
/// The price board on the pylon by the entrance: one row per grade with its price per litre.
/// A grade that a pump on the lot sells shows that pump's price; the others show the board's
/// own listed price. The picture is redrawn only when a price changes.
/// </summary>
public sealed class PricePylonDisplay : Component, ILateUpdatable
{
    public const int BoardWidth = 240;
    public const int BoardHeight = 180;

    /// <summary>Listed prices per litre by grade (<see cref="FuelType"/> order), for grades no pump here sells.</summary>
    public float[] listedPrices = [1.5f, 1.85f, 1.65f];
    public MeshRenderer?[] faces = [];

    private static readonly FuelType[] Grades = Enum.GetValues<FuelType>();
    private static readonly Color[] GradeChips = [StationPalette.AcceptGreen, StationPalette.PaintBlue, StationPalette.PaintYellow];

    private readonly List<GasPump> pumps = new();
    private readonly long[] shownCents = new long[Grades.Length];
    private PixelScreen? board;

    public Texture? Picture => board?.Texture;

    public override void Validate()
    {
        if (listedPrices is null || listedPrices.Length != Grades.Length)
        {
            var prices = new float[Grades.Length];
            if (listedPrices is not null) Array.Copy(listedPrices, prices, Math.Min(prices.Length, listedPrices.Length));
            listedPrices = prices;
        }
        for (var i = 0; i < listedPrices.Length; i++)
            if (listedPrices[i] < 0f) listedPrices[i] = 0f;
    }

    protected override void OnCreated()
    {
        Validate();
        board = new PixelScreen(BoardWidth, BoardHeight, "PricePylonBoard");
        foreach (var face in faces)
            if (face.Exists() && face!.Material is { } material) material.Texture = board.Texture;
        // The lot's pumps are part of the scene and built with it.
        World.Scenes.FindAll(pumps, includeInactive: true);
        Array.Fill(shownCents, -1L);
        LateUpdate();
    }

    /// <summary>The price shown for <paramref name="grade"/>: the first pump on the lot that sells it, else the listed price.</summary>
    public float PriceOf(FuelType grade)
    {
        foreach (var p in pumps)
            if (p.Exists() && p.Sells(grade)) return p.PriceOf(grade);
        var i = (int)grade;
        return (uint)i < (uint)listedPrices.Length ? listedPrices[i] : 0f;
    }

    public void LateUpdate()
    {
        if (board is null) return;
        var changed = false;
        for (var i = 0; i < Grades.Length; i++)
        {
            var cents = (long)MathF.Round(PriceOf(Grades[i]) * 100f);
            if (cents == shownCents[i]) continue;
            shownCents[i] = cents;
            changed = true;
        }
        if (changed) Draw();
    }

    private void Draw()
    {
        var b = board!;
        const int margin = 8;
        const int rowHeight = BoardHeight / 3;
        b.Clear(StationPalette.SignBoard);
        Span<char> name = stackalloc char[12];
        Span<char> figure = stackalloc char[16];
        for (var i = 0; i < Grades.Length; i++)
        {
            var top = i * rowHeight;
            if (i > 0) b.FillRect(margin, top, BoardWidth - 2 * margin, 2, StationPalette.PumpTrim);
            b.FillRect(margin, top + 12, 6, rowHeight - 24, GradeChips[i % GradeChips.Length]);
            b.Text(ScreenFigures.GradeName(Grades[i], name), margin + 12, top + (rowHeight - 14) / 2, 2, StationPalette.SignLetters);
            b.TextRight(ScreenFigures.Number(shownCents[i] / 100f, figure), BoardWidth - margin, top + (rowHeight - 28) / 2, 4, StationPalette.SignDigits);
        }
        b.Commit();
    }
}
