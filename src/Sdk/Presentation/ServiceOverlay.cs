using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using Forecourt.Sdk.Ads;

namespace Forecourt.Sdk.Presentation;

/// <summary>
/// The stand-ins' presence in the frame loop, on the services' object (kept across loads): every
/// frame it pumps the services (moving a scripted clock first when it follows the frames), and late
/// in the frame it mirrors the presenter on its own top-most canvas: the banners at their
/// positions and the open card, whose dimmed backdrop takes every pointer event while it is up.
/// Texts are only rebuilt when what they say changes, so an idle frame allocates nothing.
/// </summary>
public sealed class ServiceOverlay : Component, IUpdatable, ILateUpdatable
{
    public const int CanvasSortOrder = 32000;

    // Banner sizes are in density-independent pixels; on the 1080-high reference canvas one is 1.6 units.
    private const float UnitsPerDp = 1.6f;
    private static readonly Vector2 CardSize = new(1120f, 700f);
    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.78f);
    private static readonly Color CardColor = new(0.97f, 0.97f, 0.95f);
    private static readonly Color Ink = new(0.1f, 0.11f, 0.14f);
    private static readonly Color Faint = new(0.4f, 0.42f, 0.47f);
    private static readonly Color Earned = new(0.1f, 0.55f, 0.25f);

    private readonly List<BannerView> bannerViews = new();
    private Canvas? canvas;
    private SceneObject? cardRoot;
    private Text? title, unit, body, source, status, advert, closeCaption;
    private Image? artwork, progress;
    private SceneObject? progressBar, closeButton;
    private AdCard? shownCard;
    private int shownSeconds = -1;
    private bool shownEarned, shownCanClose;
    private string? shownCloseLabel;

    public SdkServices? Services { get; set; }

    protected override void OnCreated()
    {
        canvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.MatchWidthOrHeight = 0.5f;
        BuildCard();
    }

    /// <summary>
    /// The height in screen pixels at which <paramref name="slot"/> is drawn at the current screen
    /// size, as a banner view reports its height in pixels.
    /// </summary>
    public float HeightInPixels(BannerSlot slot) => slot.Size.Height * UnitsPerDp * (canvas?.ScaleFactor ?? 1f);

    // The world is ending (or the object was removed): its services end with it.
    protected override void OnDestroyed()
    {
        HoldGame(false);
        Services?.Dispose();
    }

    public void Update()
    {
        if (Services is null) return;
        if (Services.Script is { FollowsFrames: true } script) script.Advance(TimeSpan.FromSeconds(World.Time.UnscaledDelta));
        Services.Pump();
        PressCloseFromGamepad();
        TakeKeys(Services.Presenter);
        HoldGame(Services.Presenter);
    }

    /// <summary>A player on a gamepad has no pointer for the close button: A or B presses it once it may be pressed.</summary>
    private void PressCloseFromGamepad()
    {
        var input = World.Input;
        if (!input.GamepadConnected || Services!.Presenter.Current is not { CanClose: true }) return;
        if (input.GetGamepadButtonDown(GamepadButton.A) || input.GetGamepadButtonDown(GamepadButton.B)) Services.Presenter.ClickClose();
    }

    public void LateUpdate()
    {
        if (Services is null) return;
        ShowBanners(Services.Presenter.Banners);
        ShowCard(Services.Presenter);
        HoldGame(Services.Presenter);
    }

    protected override void OnDisabled() => HoldGame(false);

    /// <summary>
    /// While a full-screen ad is up the game beneath stands still, as an app covered by one
    /// does: no game time passes. Any card (the consent form and the debugger too) frees the
    /// cursor for its button, whatever locked it. Both go back to how the game has them when
    /// the card closes.
    /// </summary>
    private void HoldGame(AdPresenter presenter)
    {
        World.Time.Hold(this, presenter.IsFullScreenOpen);
        World.Input.HoldCursorFree(this, presenter.Current is not null);
    }

    private void HoldGame(bool held)
    {
        World.Time.Hold(this, held);
        World.Input.HoldCursorFree(this, held);
    }

    /// <summary>
    /// The card has the keyboard: Enter or Escape presses its button (once it may close) and
    /// no key reaches the game below. The services' object is made before any scene, so this
    /// runs before the game's own per-frame hooks read the keys. A card that has just come up
    /// takes the keys but is not closed by a key already on its way.
    /// </summary>
    private void TakeKeys(AdPresenter presenter)
    {
        if (presenter.Current is not { } card) return;
        var input = World.Input;
        if (card == shownCard && (input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Escape))) presenter.ClickClose();
        input.SwallowKeys();
    }

    private void ShowCard(AdPresenter presenter)
    {
        var card = presenter.Current;
        if (card != shownCard)
        {
            shownCard = card;
            cardRoot!.SetActive(card is not null);
            if (card is null) return;
            title!.Content = card.Title;
            var isAd = card.Kind == AdCardKind.FullScreenAd;
            unit!.Content = isAd ? "ad unit " + card.MaskedUnitId : "";
            // An ad's own lines (who served it) sit on one line under the artwork; the debugger's
            // and the consent form's make up their body.
            source!.Content = isAd ? string.Join("  ·  ", card.Lines) : "";
            body!.Content = isAd ? "" : string.Join("\n", card.Lines);
            artwork!.SceneObject.SetActive(isAd);
            progressBar!.SetActive(isAd && card.DurationSeconds > 0);
            advert!.Content = isAd ? Advert(card) : "";
            artwork.Color = card.Network == MaxStandIn.NetworkName ? new Color(0.07f, 0.45f, 0.52f) : new Color(0.16f, 0.36f, 0.78f);
            shownSeconds = -1;
            shownCloseLabel = null;
        }
        if (card is null) return;
        progress!.FillAmount = card.DurationSeconds > 0 ? (float)Math.Min(1, card.ElapsedSeconds / card.DurationSeconds) : 1f;
        var seconds = (int)Math.Ceiling(card.RemainingSeconds);
        if (seconds != shownSeconds || card.RewardEarned != shownEarned || card.CanClose != shownCanClose)
        {
            shownSeconds = seconds;
            shownEarned = card.RewardEarned;
            shownCanClose = card.CanClose;
            status!.Content = card.Status;
            status.Color = card.RewardEarned ? Earned : Ink;
            closeButton!.SetActive(card.CanClose);
        }
        if (!ReferenceEquals(card.CloseLabel, shownCloseLabel) && card.CloseLabel != shownCloseLabel)
        {
            shownCloseLabel = card.CloseLabel;
            closeCaption!.Content = shownCloseLabel;
        }
    }

    private static string Advert(AdCard card) => card.Format switch
    {
        AdFormat.Rewarded or AdFormat.RewardedInterstitial => "WATCH TO THE END FOR YOUR REWARD\nPremium grade, pumped with a smile",
        AdFormat.AppOpen => "WELCOME BACK\nThe forecourt is waiting",
        _ => "FILL UP FOR LESS\nQuick-stop car wash, two exits down",
    };

    private void ShowBanners(IReadOnlyList<BannerSlot> slots)
    {
        var used = 0;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (!slot.IsShowing) continue;
            if (used == bannerViews.Count) bannerViews.Add(new BannerView(SceneObject.Transform, used));
            bannerViews[used++].Show(slot);
        }
        for (var i = used; i < bannerViews.Count; i++) bannerViews[i].Hide();
    }

    // The card, top to bottom (centre y, height): title 300/60, unit 250/36, the artwork 50/340
    // (or the body text in its place), the source line -145/36, the progress bar -184/14 and the
    // status and Close row -260/96, all 1040 wide inside the 1120 x 700 card. One-line texts
    // that carry outside names are cut rather than run over.
    private void BuildCard()
    {
        cardRoot = Ui(SceneObject.Transform, "AdCard", Vector2.Zero, Vector2.Zero, stretch: true);
        Fill(cardRoot, Backdrop, catchesPointer: true).HidesView = true; // swallows every click meant for the game below
        var panel = Ui(cardRoot.Transform, "Card", Vector2.Zero, CardSize);
        Fill(panel, CardColor, catchesPointer: true);
        title = OneLine(Label(panel.Transform, "Title", 44, new Vector2(0f, 300f), new Vector2(1040f, 60f), Ink, bold: true));
        unit = OneLine(Label(panel.Transform, "Unit", 26, new Vector2(0f, 250f), new Vector2(1040f, 36f), Faint));
        var art = Ui(panel.Transform, "Artwork", new Vector2(0f, 50f), new Vector2(1040f, 340f));
        artwork = Fill(art, new Color(0.16f, 0.36f, 0.78f));
        advert = Label(art.Transform, "Advert", 40, Vector2.Zero, new Vector2(1000f, 300f), Color.White, bold: true);
        body = Label(panel.Transform, "Body", 28, new Vector2(0f, 50f), new Vector2(1040f, 340f), Ink);
        source = OneLine(Label(panel.Transform, "Source", 26, new Vector2(0f, -145f), new Vector2(1040f, 36f), Faint));
        progressBar = Ui(panel.Transform, "Progress", new Vector2(0f, -184f), new Vector2(1040f, 14f));
        Fill(progressBar, new Color(0.85f, 0.85f, 0.83f));
        var barFill = Ui(progressBar.Transform, "Fill", Vector2.Zero, Vector2.Zero, stretch: true);
        progress = Fill(barFill, new Color(0.98f, 0.55f, 0.12f));
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        status = Label(panel.Transform, "Status", 36, new Vector2(-200f, -260f), new Vector2(640f, 80f), Ink, TextAnchor.MiddleLeft);
        closeButton = Ui(panel.Transform, "Close", new Vector2(330f, -260f), new Vector2(340f, 96f));
        var closeImage = Fill(closeButton, new Color(0.13f, 0.15f, 0.2f), catchesPointer: true);
        var button = closeButton.AddComponent<Button>();
        button.TargetGraphic = closeImage;
        button.OnClick.AddListener(() => Services?.Presenter.ClickClose());
        closeCaption = Label(closeButton.Transform, "Caption", 34, Vector2.Zero, new Vector2(330f, 90f), Color.White, bold: true);
        cardRoot.SetActive(false);
    }

    private static Text OneLine(Text text)
    {
        text.Wrap = false;
        text.Truncate = true;
        return text;
    }

    internal static SceneObject Ui(Transform parent, string name, Vector2 position, Vector2 size, bool stretch = false)
    {
        var o = SceneObject.CreateUi(name, parent);
        var rt = o.RectTransform!;
        if (stretch)
        {
            rt.Stretch();
            return o;
        }
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o;
    }

    internal static Image Fill(SceneObject o, Color color, bool catchesPointer = false)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    internal static Text Label(Transform parent, string name, int size, Vector2 position, Vector2 box, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = Ui(parent, name, position, box).AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.RichText = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>One drawn banner: a block in the slot's colour with its label; it never takes the pointer.</summary>
    private sealed class BannerView
    {
        private readonly SceneObject root;
        private readonly Image edge;
        private readonly Image image;
        private readonly Text label;
        private BannerSlot? slot;
        private Color background;

        public BannerView(Transform parent, int index)
        {
            root = Ui(parent, "Banner" + index, Vector2.Zero, Vector2.One);
            root.Transform.SetAsFirstSibling(); // under the card
            edge = Fill(root, Color.White);
            var inner = Ui(root.Transform, "Face", Vector2.Zero, Vector2.Zero, stretch: true);
            inner.RectTransform!.OffsetMin = new Vector2(3f, 3f);
            inner.RectTransform.OffsetMax = new Vector2(-3f, -3f);
            image = Fill(inner, Color.White);
            label = Label(inner.Transform, "Label", 26, Vector2.Zero, Vector2.One, Ink);
            label.RectTransform!.Stretch();
        }

        public void Show(BannerSlot s)
        {
            if (!root.ActiveSelf) root.SetActive(true);
            if (s == slot && s.Background == background) return;
            slot = s;
            background = s.Background;
            image.Color = s.Background;
            var dark = 0.3f * s.Background.R + 0.59f * s.Background.G + 0.11f * s.Background.B < 0.5f;
            edge.Color = dark ? new Color(0.45f, 0.47f, 0.52f) : new Color(0.62f, 0.63f, 0.6f);
            label.Color = dark ? Color.White : Ink;
            label.Content = "Ad · " + s.Label;
            var rt = root.RectTransform!;
            var anchor = Anchor(s.Position);
            var full = s.Size.Width == AdSize.FullWidth;
            rt.AnchorMin = new Vector2(full ? 0f : anchor.X, anchor.Y);
            rt.AnchorMax = new Vector2(full ? 1f : anchor.X, anchor.Y);
            rt.Pivot = anchor;
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = new Vector2(full ? 0f : s.Size.Width * UnitsPerDp, s.Size.Height * UnitsPerDp);
        }

        public void Hide()
        {
            if (root.ActiveSelf) root.SetActive(false);
        }

        private static Vector2 Anchor(AdPosition p) => p switch
        {
            AdPosition.Top => new Vector2(0.5f, 1f),
            AdPosition.Bottom => new Vector2(0.5f, 0f),
            AdPosition.TopLeft => new Vector2(0f, 1f),
            AdPosition.TopRight => new Vector2(1f, 1f),
            AdPosition.BottomLeft => new Vector2(0f, 0f),
            AdPosition.BottomRight => new Vector2(1f, 0f),
            _ => new Vector2(0.5f, 0.5f),
        };
    }
}
