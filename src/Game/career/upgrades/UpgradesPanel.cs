using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Station;

namespace TorvexGame.Career.Upgrades;

/// <summary>
/// The upgrades screen: the banked cash, then a line per upgrade of the table with its level,
/// what it does now and what the next level does, its price (or what it waits for) and a Buy
/// button (Hire and Dismiss for the attendant), and the answer to the last press. It works on
/// the career it is shown for, so a purchase between days reaches the day that opens next.
/// </summary>
public sealed class UpgradesPanel : Component
{
    public const string PanelName = "UpgradesPanel";
    public const string BackButtonName = "UpgradesBack";

    public SceneObject? panel;
    public Text? cashText;
    public Text? messageText;
    /// <summary>By row of <see cref="UpgradeCatalogue.Rows"/>.</summary>
    public Text?[] nameTexts = new Text?[UpgradeCatalogue.Rows.Length];
    public Text?[] effectTexts = new Text?[UpgradeCatalogue.Rows.Length];
    public Text?[] priceTexts = new Text?[UpgradeCatalogue.Rows.Length];
    public Button?[] buyButtons = new Button?[UpgradeCatalogue.Rows.Length];
    public Button? backButton;

    private CareerProgress? progress;
    private Action? onClosed;
    private readonly Action[] buy = new Action[UpgradeCatalogue.Rows.Length];
    private readonly Action back;

    public UpgradesPanel()
    {
        for (var i = 0; i < buy.Length; i++)
        {
            var kind = UpgradeCatalogue.Rows[i].Kind;
            buy[i] = () => Press(kind);
        }
        back = Hide;
    }

    public bool IsShown { get; private set; }
    public CareerProgress? Progress => progress;
    public string Message => messageText.Exists() ? messageText!.Content : "";

    protected override void OnCreated() => SetVisible(false);

    protected override void OnEnabled()
    {
        for (var i = 0; i < buy.Length; i++) Listen(buyButtons[i], buy[i]);
        Listen(backButton, back);
    }

    protected override void OnDisabled()
    {
        for (var i = 0; i < buy.Length; i++)
            if (buyButtons[i].Exists()) buyButtons[i]!.OnClick.RemoveListener(buy[i]);
        if (backButton.Exists()) backButton!.OnClick.RemoveListener(back);
    }

    /// <summary>Shows the screen for <paramref name="career"/>, or for the saved career when none is given.</summary>
    public void Show(CareerProgress? career = null, Action? closed = null)
    {
        progress = career ?? CareerProgress.Load(World.Prefs, World.Log);
        onClosed = closed;
        HudText.Set(messageText, "");
        Refresh();
        SetVisible(true);
    }

    public void Hide()
    {
        if (!IsShown) return;
        SetVisible(false);
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke();
    }

    /// <summary>What the row's button does: buys the next level, or dismisses a hired attendant.</summary>
    public void Press(UpgradeKind kind)
    {
        if (progress is null) return;
        string message;
        if (kind == UpgradeKind.Attendant && progress.Upgrades.Has(UpgradeKind.Attendant))
        {
            UpgradeShop.Dismiss(progress.Upgrades);
            progress.Save(World.Prefs);
            message = "THE ATTENDANT IS DISMISSED: NO WAGE FROM THE NEXT DAY ON";
        }
        else
        {
            var outcome = UpgradeShop.BuyWithBankedCash(progress, kind, World.Prefs, out message);
            if (outcome == BuyOutcome.Bought) TorvexGame.Audio.GasGameAudio.PlaySuccess();
        }
        World.Log.Info($"Upgrades: {message}.");
        HudText.Set(messageText, message);
        Refresh();
    }

    private void Refresh()
    {
        if (progress is null) return;
        var inv = CultureInfo.InvariantCulture;
        var levels = progress.Upgrades;
        HudText.Set(cashText, string.Format(inv, "CASH ${0}", PlayerPrefsHolder.Cash));
        for (var i = 0; i < UpgradeCatalogue.Rows.Length; i++)
        {
            var row = UpgradeCatalogue.Rows[i];
            var level = levels[row.Kind];
            var hire = row.Kind == UpgradeKind.Attendant;
            var name = hire ? row.Name + (level > 0 ? "  HIRED" : "") : string.Format(inv, "{0}  {1}/{2}", row.Name, level, row.MaxLevel);
            HudText.Set(nameTexts[i], name);
            HudText.Set(effectTexts[i], level < row.MaxLevel ? "NOW " + row.Effects[level] + "   NEXT " + row.Effects[level + 1] : "NOW " + row.Effects[level]);
            var price = UpgradeShop.NextPrice(levels, row.Kind);
            var waits = UpgradeShop.WaitsFor(levels, row.Kind);
            HudText.Set(priceTexts[i], price is null ? (hire ? string.Format(inv, "${0} A DAY", UpgradeCatalogue.AttendantWage) : "TOP LEVEL")
                : waits is { } needed ? "WAITS FOR THE " + UpgradeCatalogue.Row(needed).Name
                : price == 0 ? string.Format(inv, "${0} A DAY", UpgradeCatalogue.AttendantWage)
                : string.Format(inv, "${0}", price));
            if (buyButtons[i].Exists() && Caption(buyButtons[i]!) is { } caption)
                HudText.Set(caption, hire ? (level > 0 ? "DISMISS" : "HIRE") : price is null ? "BOUGHT" : "BUY");
        }
    }

    /// <summary>The button's caption, found while the screen is still hidden too.</summary>
    public static Text? Caption(Button button) => button.GetComponentInChildren<Text>(includeInactive: true);

    private static void Listen(Button? button, Action action)
    {
        if (!button.Exists()) return;
        button!.OnClick.RemoveListener(action);
        button.OnClick.AddListener(action);
    }

    private void SetVisible(bool visible)
    {
        IsShown = visible;
        if (panel.Exists()) panel!.SetActive(visible);
    }
}
