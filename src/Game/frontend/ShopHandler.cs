using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TavCode.AdsManager;
using TorvexGame.Frontend;

/// <summary>
/// The cash shop: each pack grants its currency after its number of rewarded videos, each
/// watched to the end; the count toward every pack is kept across runs.
/// </summary>
public sealed class ShopHandler : Component
{
    public const string WatchMoreFormat = " WATCH MORE {0} VIDEOS\nTO GET CASH REWARD. ";
    private static readonly System.Text.CompositeFormat WatchMore = System.Text.CompositeFormat.Parse(WatchMoreFormat);
    public const string GrantedNote = " CONGRATULATIONS! REWARD GRANTED. ";

    /// <summary>The shop's canvas, for the overlay form that pauses the game.</summary>
    public Canvas? shopPanel;
    public int shopPackCount = 4;
    /// <summary>The packs; a pack's position is what its button passes.</summary>
    public List<ShopPack?> shopPacks = new();

    private int _selectedPackIndex;
    private NotePopupAlert? _notePopupAlertScriptRef;

    private static ShopHandler? instance;

    public static ShopHandler? Instance => SceneInstance.Find(ref instance, includeInactive: true);

    protected override void OnCreated() => instance = this;

    protected override void OnStarted()
    {
        instance = this;
        _notePopupAlertScriptRef = NotePopupAlert.Instance;
    }

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    private ShopPack? Pack(int index) => shopPacks is not null && index >= 0 && index < shopPacks.Count ? shopPacks[index] : null;

    public void ShopUiUpdate()
    {
        foreach (var pack in shopPacks ?? [])
        {
            if (pack is null) continue;
            // The packs of this shop all pay cash; the caption names cash whatever the currency.
            if (pack.rewardAmountDisplayTxt is not null)
                pack.rewardAmountDisplayTxt.Content = string.Format(CultureInfo.InvariantCulture, "GET {0} CASH", pack.rewardAmount);
            if (pack.isOnRewardVideo && pack.adCounterDisplayTxt is not null)
            {
                WriteCounter(pack, PlayerPrefsHolder.GetAdCounter(pack.AdCounterName));
                pack.adCounterDisplayTxt.SceneObject.SetActive(true);
            }
        }
    }

    /// <summary>The overlay form: pauses the game while the shop is open.</summary>
    public void OpenShopPanel()
    {
        World.Time.TimeScale = 0f;
        ShopUiUpdate();
        if (shopPanel is null) return;
        shopPanel.Enabled = true;
        shopPanel.SceneObject.SetActive(true);
    }

    public void CloseShopPanel()
    {
        World.Time.TimeScale = 1f;
        if (shopPanel is null) return;
        shopPanel.Enabled = false;
        shopPanel.SceneObject.SetActive(false);
    }

    public void ClaimOfferpack(int indexOferPack)
    {
        _selectedPackIndex = indexOferPack;
        if (Pack(indexOferPack) is { isOnRewardVideo: true })
        {
            World.Log.Info("<color=green> Claim on Video => Call Show Video method </color>");
            // The pack is the one pressed, even if another is pressed before the video ends.
            AdCallController.ShowRewardedVideo(() =>
            {
                _selectedPackIndex = indexOferPack;
                RewardGrantSuccessfully();
            });
        }
        SoundManager.PlayBtnClick();
    }

    /// <summary>One watched video toward the selected pack; the pack pays out when its count is reached and starts again.</summary>
    public void RewardGrantSuccessfully()
    {
        if (Pack(_selectedPackIndex) is not { } pack) return;
        var count = PlayerPrefsHolder.GetAdCounter(pack.AdCounterName) + 1;
        PlayerPrefsHolder.SetAdCounter(pack.AdCounterName, count);
        if (count < pack.noOfAds)
        {
            Popup?.AlertNote(string.Format(CultureInfo.InvariantCulture, WatchMore, pack.noOfAds - count));
        }
        else
        {
            World.Current.Log.Info("<color=green> Reward Granted On Video </color>");
            DigitalCurrencyBalance.Add(pack.digitalCurrencyType, pack.rewardAmount);
            count = 0;
            PlayerPrefsHolder.SetAdCounter(pack.AdCounterName, count);
            Popup?.AlertNote(GrantedNote);
        }
        if (!IsDestroyed) WriteCounter(pack, count);
    }

    private static void WriteCounter(ShopPack pack, int count)
    {
        if (pack.adCounterDisplayTxt is not null)
            pack.adCounterDisplayTxt.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, pack.noOfAds);
    }

    private NotePopupAlert? Popup => _notePopupAlertScriptRef.Exists() ? _notePopupAlertScriptRef : _notePopupAlertScriptRef = NotePopupAlert.Instance;
}
