using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Storage;
using TorvexGame.Career.Upgrades;
using TorvexGame.Fuel;

namespace TorvexGame.Career;

/// <summary>
/// The saved career: the day being played (it starts over from here after a kill), the price
/// factor of each grade, each grade's stock at the start of the day and the best day so far. Kept
/// as plain typed entries of the preferences store; a missing or damaged entry reads as the value
/// of a new career, and the store writes every entry changed in a frame in one go, so a day's
/// end (cash banked and the next day saved) reaches the disk whole or not at all.
/// </summary>
public sealed class CareerProgress
{
    public const string DayKey = "careerDay";
    public const string PriceKeyPrefix = "careerPriceFactor";
    public const string StockKeyPrefix = "careerStock";
    public const string BestProfitKey = "careerBestProfit";
    public const string BestDayKey = "careerBestDay";

    /// <summary>The working day being played, 1 for the first.</summary>
    public int Day { get; set; } = 1;

    /// <summary>Price of each grade as a factor of its list price, by grade index.</summary>
    public float[] PriceFactors { get; } = [1f, 1f, 1f];

    /// <summary>Stock of each grade when the day opens, by grade index; null for a full tank.</summary>
    public float?[] Stocks { get; } = new float?[3];

    public float BestProfit { get; set; }

    /// <summary>The upgrades bought, saved with the rest of the career.</summary>
    public UpgradeLevels Upgrades { get; private set; } = new();

    /// <summary>The day of <see cref="BestProfit"/>; 0 before any day is over.</summary>
    public int BestDay { get; set; }

    public float PriceFactor(FuelType grade) => PriceFactors[(int)grade];

    public void SetPriceFactor(FuelType grade, float factor) => PriceFactors[(int)grade] = CareerCatalogue.ClampPriceFactor(factor);

    public float PriceOf(FuelType grade) => CareerCatalogue.ListPrices[(int)grade] * PriceFactor(grade);

    public static CareerProgress Load(PreferencesStore prefs, Log? log = null)
    {
        var progress = new CareerProgress();
        var damaged = false;
        progress.Day = ReadInt(prefs, DayKey, 1, 1, int.MaxValue, ref damaged);
        for (var i = 0; i < progress.PriceFactors.Length; i++)
        {
            var key = PriceKeyPrefix + i;
            var factor = ReadFloat(prefs, key, 1f, ref damaged);
            var clamped = CareerCatalogue.ClampPriceFactor(factor);
            if (clamped != factor) damaged = true;
            progress.PriceFactors[i] = clamped;
            var stockKey = StockKeyPrefix + i;
            if (prefs.HasKey(stockKey))
            {
                var stock = ReadFloat(prefs, stockKey, -1f, ref damaged);
                progress.Stocks[i] = stock >= 0f ? stock : null;
                if (stock < 0f) damaged = true;
            }
        }
        progress.BestProfit = ReadFloat(prefs, BestProfitKey, 0f, ref damaged);
        progress.BestDay = ReadInt(prefs, BestDayKey, 0, 0, int.MaxValue, ref damaged);
        progress.Upgrades = UpgradeLevels.Load(prefs, ref damaged);
        if (damaged) log?.Warning("The saved career had entries that were not usable; they read as a new career's.");
        return progress;
    }

    public void Save(PreferencesStore prefs)
    {
        prefs.SetInt(DayKey, Day);
        for (var i = 0; i < PriceFactors.Length; i++)
        {
            prefs.SetFloat(PriceKeyPrefix + i, PriceFactors[i]);
            if (Stocks[i] is { } stock) prefs.SetFloat(StockKeyPrefix + i, stock);
            else prefs.DeleteKey(StockKeyPrefix + i);
        }
        prefs.SetFloat(BestProfitKey, BestProfit);
        prefs.SetInt(BestDayKey, BestDay);
        Upgrades.Save(prefs);
    }

    private static int ReadInt(PreferencesStore prefs, string key, int fallback, int min, int max, ref bool damaged)
    {
        if (!prefs.HasKey(key)) return fallback;
        if (prefs.TypeOf(key) != PreferenceType.Int) { damaged = true; return fallback; }
        var value = prefs.GetInt(key, fallback);
        if (value >= min && value <= max) return value;
        damaged = true;
        return fallback;
    }

    private static float ReadFloat(PreferencesStore prefs, string key, float fallback, ref bool damaged)
    {
        if (!prefs.HasKey(key)) return fallback;
        if (prefs.TypeOf(key) != PreferenceType.Float) { damaged = true; return fallback; }
        var value = prefs.GetFloat(key, fallback);
        if (float.IsFinite(value)) return value;
        damaged = true;
        return fallback;
    }
}
