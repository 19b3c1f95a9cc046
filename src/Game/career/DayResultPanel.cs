/*
 * Shows a finished day's figures over a held forecourt and leads on to the next day or the menu.
 * Show stores the ended CareerDay, fills the texts from the summary, and holds play before the
 * panel appears. The buttons then act on that stored day: price changes and the upgrades screen
 * work on its Progress, while NextDay undoes the hold and opens the day again. Until Show has run
 * there is no day, so those actions return without effect. Button listeners are attached only
 * while the component is enabled.
 */
using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Fuel;
using TorvexGame.Player;
using TorvexGame.Station;
using TorvexGame.UI;

namespace TorvexGame.Career;

/// <summary>
/// The panel at the end of a working day: customers served and lost, litres of each grade,
/// takings, tips, fuel bought, profit and the stars against the target; each grade's price for
/// the next day with buttons to lower or raise it; Next day, Upgrades (the upgrades screen over
/// it) and Menu. While it is up the
/// forecourt stands still, the pause menu is out of reach and the cursor is free.
/// </summary>
public sealed class DayResultPanel : Component
{
    public const string Title = "DAY OVER";

    public SceneObject? panel;
    public Text? titleText;
    public Text? starsText;
    public Text? customersText;
    public Text? litresText;
    public Text? moneyText;
    public Text? profitText;
    public Text? bankText;
    /// <summary>Each grade's price line, by grade index.</summary>
    public Text?[] priceTexts = new Text?[3];
    /// <summary>
    /// Indexed by grade like the price lines; slot i is wired to the action built for (FuelType)i,
    /// so a button in the wrong slot changes another grade's price.
    /// </summary>
    public Button?[] cheaperButtons = new Button?[3];
    public Button?[] dearerButtons = new Button?[3];
    public Button? nextButton;
    public Button? menuButton;
    public Button? upgradesButton;
    public Upgrades.UpgradesPanel? upgrades;
    public PauseMenuController? pauseMenu;
    public GasPlayerController? player;

    private CareerDay? day;
    /// <summary>
    /// Built once and kept, because RemoveListener needs the same delegate that was added; a fresh
    /// lambda at each call would not match.
    /// </summary>
    private readonly Action next, menu, openUpgrades, showCash;
    private readonly Action[] cheaper = new Action[3], dearer = new Action[3];

    public DayResultPanel()
    {
        next = () => NextDay();
        menu = () => Menu();
        openUpgrades = () => OpenUpgrades();
        showCash = ShowCash;
        for (var i = 0; i < 3; i++)
        {
            // A copy made inside the loop gives each pair of lambdas its own grade. Capturing i
            // instead would leave them all reading 3 once the loop had ended.
            var grade = (FuelType)i;
            cheaper[i] = () => Nudge(grade, -CareerCatalogue.PriceStep);
            dearer[i] = () => Nudge(grade, CareerCatalogue.PriceStep);
        }
    }

    public bool IsShown { get; private set; }

    protected override void OnCreated() => SetVisible(false);

    protected override void OnEnabled()
    {
        Listen(nextButton, next);
        Listen(menuButton, menu);
        Listen(upgradesButton, openUpgrades);
        for (var i = 0; i < 3; i++)
        {
            Listen(cheaperButtons[i], cheaper[i]);
            Listen(dearerButtons[i], dearer[i]);
        }
    }

    protected override void OnDisabled()
    {
        Unlisten(nextButton, next);
        Unlisten(menuButton, menu);
        Unlisten(upgradesButton, openUpgrades);
        for (var i = 0; i < 3; i++)
        {
            Unlisten(cheaperButtons[i], cheaper[i]);
            Unlisten(dearerButtons[i], dearer[i]);
        }
    }

    public void Show(CareerDay ended, DaySummary summary)
    {
        // Set before the texts are filled, since ShowCash and RefreshPrices do nothing without a
        // day.
        day = ended;
        // Looked up only when not already assigned, and kept so that NextDay releases the same
        // objects that were held here.
        if (!pauseMenu.Exists()) pauseMenu = World.Scenes.FindFirst<PauseMenuController>();
        if (!player.Exists()) player = World.Scenes.FindFirst<GasPlayerController>();
        var inv = CultureInfo.InvariantCulture;
        HudText.Set(titleText, string.Format(inv, "DAY {0} OVER", summary.Day));
        HudText.Set(starsText, StarsText(summary.Stars) + string.Format(inv, "   TARGET ${0:0}", summary.Target));
        HudText.Set(customersText, string.Format(inv, "CUSTOMERS  {0} SERVED, {1} LOST", summary.Served, summary.Lost));
        HudText.Set(litresText, string.Format(inv, "LITRES  REGULAR {0:0.0}   PREMIUM {1:0.0}   DIESEL {2:0.0}",
            summary.LitresByGrade[0], summary.LitresByGrade[1], summary.LitresByGrade[2]));
        // Wages appear only when some were paid, so a day without an attendant's wage has no empty
        // entry.
        HudText.Set(moneyText, string.Format(inv, "TAKINGS ${0:0.00}   TIPS ${1:0.00}   FUEL BOUGHT ${2:0.00}", summary.Takings, summary.Tips, summary.FuelBought)
            + (summary.Wages > 0f ? string.Format(inv, "   WAGES ${0:0.00}", summary.Wages) : ""));
        HudText.Set(profitText, string.Format(inv, "PROFIT ${0:0.00}", summary.Profit));
        ShowCash();
        RefreshPrices();

        ResultPause.Hold(World, pauseMenu, player);
        SetVisible(true);
    }

    /// <summary>"★★ 2 OF 3 STARS": a star for each one earned, and the count.</summary>
    public static string StarsText(int stars)
    {
        // Keeps the star count and the printed number in step and within 0 to 3: 5 gives three
        // stars and "3 OF 3", while -1 gives no star and "0 OF 3".
        var s = Math.Clamp(stars, 0, 3);
        return new string('\u2605', s) + string.Format(CultureInfo.InvariantCulture, " {0} OF 3 STARS", s);
    }

    /// <summary>The upgrades screen over the panel, for the career the next day opens from.</summary>
    public void OpenUpgrades()
    {
        if (!day.Exists() || !upgrades.Exists()) return;
        // Hands over showCash so the upgrades screen can have this panel's cash line rewritten.
        upgrades!.Show(day!.Progress, showCash);
    }

    private void ShowCash()
    {
        if (day.Exists())
            HudText.Set(bankText, string.Format(CultureInfo.InvariantCulture, "CASH ${0}   BEST DAY ${1:0.00}", PlayerPrefsHolder.Cash, day!.Progress.BestProfit));
    }

    public void NextDay()
    {
        if (!day.Exists()) return;
        if (upgrades.Exists()) upgrades!.Hide();
        SetVisible(false);
        // The hold ends before OpenDay, so the new day does not begin under the old one's pause.
        ResultPause.Release(World, pauseMenu, player);
        day!.OpenDay();
    }

    public void Menu()
    {
        // This way out does not pass through ResultPause.Release, so the time scale is put back to
        // 1 here before the menu loads.
        World.Time.TimeScale = 1f;
        World.Log.Info($"Going home to '{GameConstants.MenuScene}'.");
        World.Scenes.Load(GameConstants.MenuScene);
    }

    private void Nudge(FuelType grade, float step)
    {
        if (!day.Exists()) return;
        // Rounding to whole hundredths stops float error building up over many presses: a sum of
        // 1.1499999 becomes 115, then 1.15.
        day!.SetPriceFactor(grade, MathF.Round((day.Progress.PriceFactor(grade) + step) * 100f) / 100f);
        RefreshPrices();
    }

    private void RefreshPrices()
    {
        if (!day.Exists()) return;
        var inv = CultureInfo.InvariantCulture;
        foreach (var g in CareerCatalogue.Grades)
        {
            var i = (int)g;
            // Read back from Progress rather than passed in by Nudge, so the line shows the factor
            // the career holds. A list price of 2.00 at factor 1.1 reads $2.20/L (110% OF LIST).
            var factor = day!.Progress.PriceFactor(g);
            HudText.Set(priceTexts[i], string.Format(inv, "{0}  ${1:0.00}/L  ({2:0}% OF LIST)", CareerCatalogue.GradeName(g),
                CareerCatalogue.ListPrices[i] * factor, factor * 100f));
        }
    }

    private static void Listen(Button? button, Action action)
    {
        if (!button.Exists()) return;
        // Removing first keeps a button at one listener even if it is wired twice; otherwise one
        // click would step the price twice.
        button!.OnClick.RemoveListener(action);
        button.OnClick.AddListener(action);
    }

    private static void Unlisten(Button? button, Action action)
    {
        if (button.Exists()) button!.OnClick.RemoveListener(action);
    }

    private void SetVisible(bool visible)
    {
        // Follows the request even when no panel object is assigned.
        IsShown = visible;
        if (panel.Exists()) panel!.SetActive(visible);
    }
}
