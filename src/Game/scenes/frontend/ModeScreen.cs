/*
 * Builds the mode choice panel in one pass and hands its widgets to a ModeSelection, which the
 * clicks then call. Build lays out a card per catalogue entry, and Card gives back both the button
 * and the ModeClass record with the unlock terms and the markers. A card's index ties these
 * together: it is the place in the catalogue, in modes.modes and in the button array, and the
 * number given to SelectMode. Markers and unlock buttons start hidden, since nothing here works
 * out which mode is chosen or locked.
 */
using System.Globalization;
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Frontend;

namespace TorvexGame.Scenes.Frontend;

/// <summary>
/// The mode panel: one card per mode of <see cref="GameModeCatalogue"/> (the chosen one framed,
/// a locked one badged with its price or video), and under them the unlock button of a locked
/// mode once it is picked, and the way to the station's upgrades.
/// </summary>
public static class ModeScreen
{
    public const string UpgradesButtonName = "StationUpgrades";
    /// <summary>
    /// Card places its texts and badges at fixed heights from the centre, from 190 down to -180, so
    /// a change of CardHeight (520 puts the edges at 260 and -260) means moving them too.
    /// </summary>
    private const float CardHeight = 520f, CardGap = 60f;
    /// <summary>Cards are this wide at most; more modes share the row's width.</summary>
    private const float MaxCardWidth = 660f, RowWidth = 1800f;

    public static UiPanelAdapter Build(ModeSelection modes, MainMenuManagerScript manager, MenuKeyboardFocus keys)
    {
        var (adapter, root) = MenuPanels.New("ModePanel", PanelName.ModeSelection, opaque: true);
        MenuPanels.Title(root, "CHOOSE A MODE");
        FrontendUi.Label(root, "Hint", "PICK A MODE TO PLAY IT; A LOCKED ONE SHOWS HOW TO UNLOCK IT.", 30, new Vector2(0f, 320f), new Vector2(1500f, 44f), FrontendUi.SubtleText);

        var catalogue = GameModeCatalogue.Modes;
        // Emptied first because the loop appends: a leftover entry would shift the list against
        // the indexes the cards pass to SelectMode.
        modes.modes.Clear();
        modes.noOfModes = catalogue.Length;
        var cards = new Button[catalogue.Length];
        // The gaps come off the row before it is shared out. Two modes could have 870 each and are
        // held to 660; three get (1800 - 120) / 3 = 560.
        var width = MathF.Min(MaxCardWidth, (RowWidth - CardGap * (catalogue.Length - 1)) / catalogue.Length);
        for (var i = 0; i < catalogue.Length; i++)
        {
            // Centres the row on x = 0. Three cards of 560 are 620 apart, at -620, 0 and 620, so
            // the outer edges fall at -900 and 900, the full RowWidth.
            var x = (i - (catalogue.Length - 1) * 0.5f) * (width + CardGap);
            modes.modes.Add(Card(root, modes, manager, i, catalogue[i], new Vector2(x, 10f), width, out cards[i]));
        }
        // SelectedMode is read when the function is called, not now, so the answer follows a later
        // choice; an index outside the array gives null instead of throwing.
        keys.SetStartButton(PanelName.ModeSelection, () => cards.ElementAtOrDefault(PlayerPrefsHolder.SelectedMode));
        MenuMotion.PopInTurn(cards.Select(c => c.SceneObject), 0.08f);

        // Both unlock buttons take the same spot, so no more than one should be active at a time.
        modes.purchaseBtn = FrontendUi.NewButton(root, "UnlockWithCurrency", "PAY TO UNLOCK", new Vector2(0f, -360f), new Vector2(620f, 100f), FrontendUi.Accent);
        modes.watchVideoBtn = FrontendUi.NewButton(root, "UnlockWithVideo", "WATCH A VIDEO TO UNLOCK", new Vector2(0f, -360f), new Vector2(620f, 100f), FrontendUi.Accent);
        modes.purchaseBtn.SceneObject.SetActive(false);
        modes.watchVideoBtn.SceneObject.SetActive(false);

        keys.SetEscapeButton(PanelName.ModeSelection, MenuPanels.Back(root, "BACK", modes.BackToVehicleSelection));

        // The station's upgrades can be bought before a working day as well as between days.
        var upgrades = TorvexGame.Scenes.Gameplay.UpgradesScreen.Build();
        FrontendUi.NewButton(root, UpgradesButtonName, "STATION UPGRADES", new Vector2(640f, -360f), new Vector2(440f, 100f), FrontendUi.Muted, () => upgrades.Show(), fontSize: 34);
        return adapter;
    }

    private static ModeClass Card(Transform root, ModeSelection modes, MainMenuManagerScript manager, int index, GameModeCatalogue.Mode mode, Vector2 position,
        float width, out Button card)
    {
        var size = new Vector2(width, CardHeight);
        var inner = width - 60f;
        // The index is a parameter, so each card's click keeps its own value. The caption is empty
        // because the labels below carry the text.
        card = FrontendUi.NewButton(root, "Mode" + index.ToString(CultureInfo.InvariantCulture), "", position, size, MenuPanels.CardColor,
            () => manager.WithPanelInter(() => modes.SelectMode(index)), clickSound: false);
        var t = card.Transform;
        FrontendUi.Label(t, "Name", mode.Title, 52, new Vector2(0f, 190f), new Vector2(inner + 20f, 70f), FrontendUi.Accent, bold: true);
        FrontendUi.Label(t, "Description", mode.Description, 32, new Vector2(0f, 60f), new Vector2(inner, 170f));
        FrontendUi.Label(t, "Feature", mode.Feature, 36, new Vector2(0f, -50f), new Vector2(inner, 50f), FrontendUi.SubtleText, bold: true);

        var entry = new ModeClass
        {
            purchaseType = mode.Route,
            digitalCurancyType = mode.Currency,
            amountOfDigitalCurrency = mode.Price,
            noOfAds = mode.Route == PurchaseType.OnVideo ? 1 : 0,
            isLvlBase = mode.IsLevelBased,
            modeSelectedImg = MenuPanels.Outline(t, "Selected", FrontendUi.Go, 10f),
            modeLockBadge = MenuPanels.Tag(t, "LockBadge", "LOCKED \u2022 " + RouteText(mode), new Vector2(0f, -180f), new Vector2(inner - 20f, 64f), FrontendUi.Danger, 28),
            modeLockedImg = MenuPanels.Tag(t, "LockedPicked", "UNLOCK IT BELOW", new Vector2(0f, -122f), new Vector2(420f, 46f), FrontendUi.Accent, 28),
        };
        entry.modeSelectedImg.SetActive(false);
        entry.modeLockedImg.SetActive(false);
        entry.modeLockBadge.SetActive(false);
        return entry;
    }

    /// <summary>How a mode is unlocked, as its badge says it.</summary>
    public static string RouteText(GameModeCatalogue.Mode mode)
    {
        // Any route but video or currency gives an empty text, which the joining below tests for.
        // A video mode with OpensAfterShifts at 3 reads "WATCH A VIDEO OR FINISH SHIFT 3"; without
        // a route it reads "FINISH SHIFT 3".
        var route = mode.Route switch
        {
            PurchaseType.OnVideo => "WATCH A VIDEO",
            PurchaseType.InGameDigitalCurrency => mode.Price.ToString(CultureInfo.InvariantCulture) + " " + mode.Currency.ToString().ToUpperInvariant(),
            _ => "",
        };
        if (mode.OpensAfterShifts <= 0) return route;
        var play = "FINISH SHIFT " + mode.OpensAfterShifts.ToString(CultureInfo.InvariantCulture);
        return route.Length == 0 ? play : route + " OR " + play;
    }
}
