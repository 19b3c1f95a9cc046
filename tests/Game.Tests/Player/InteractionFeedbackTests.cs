/*
 * Checks what a player is shown about the item being aimed at: the prompt, crosshair, highlights,
 * touch interact button and its ad label. Build loads a scene with a player, a raycaster and the
 * prompt UI, and the test's extras add items or buttons to it. On each step the raycaster's target
 * drives the other components, and the asserts read the alpha, texts and active flags they leave
 * behind. Tests then turn the player, press something or change a setting, and step again to see
 * the display follow.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.UI;
using Forecourt.Game.Tests.Items;
using TorvexGame.Interaction;
using TorvexGame.Items;
using TorvexGame.Player;

namespace Forecourt.Game.Tests.Player;

/// <summary>
/// The prompt, crosshair, highlights and touch interact button around a player on a floor who
/// looks along +Z at items at eye height; items are placed with their near face at a distance.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class InteractionFeedbackTests
{
    private static readonly float Eye = GasPlayerController.DefaultEyeHeight;

    /// <summary>
    /// Build fills these while the scene loads, except host, which is set once loading is done.
    /// xUnit makes a new instance for each test, so nothing carries over.
    /// </summary>
    private HeadlessHost host = null!;
    private GasPlayerController player = null!;
    private PlayerInteractionRaycaster ray = null!;
    private InteractionPromptUI prompt = null!;
    private CanvasGroup promptGroup = null!, crosshair = null!;
    private Text promptText = null!, actionText = null!;

    private sealed class Blank : Component, IPlayerInteractable
    {
        /// <summary>
        /// Two spaces are neither null nor empty, so the fallback text depends on a check for white
        /// space.
        /// </summary>
        public string InteractionPrompt => "  ";
        public void Interact(GasPlayerController? p) { }
    }

    /// <summary>
    /// The order matters: the player, raycaster and canvas exist before extras runs, so extras may
    /// look them up. It cannot use the host field, which is still null at that point.
    /// </summary>
    private void Build(Action? extras = null, bool touch = false)
    {
        var rig = new ItemRig(r =>
        {
            player = r.Player;
            player.forceMobileInput = touch;
            ray = player.SceneObject.AddComponent<PlayerInteractionRaycaster>();
            // The eye is inside the player's own capsule; leaving the player's layer out of the
            // mask keeps the player from being the target.
            ray.interactableMask = LayerMask.All & ~(1 << ItemRig.PlayerLayer);

            var canvas = SceneObject.CreateUi("Canvas");
            canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280f, 720f);
            var ui = SceneObject.CreateUi("Prompt", canvas.Transform);
            prompt = ui.AddComponent<InteractionPromptUI>();
            var panel = SceneObject.CreateUi("Panel", ui.Transform);
            promptGroup = panel.AddComponent<CanvasGroup>();
            promptText = SceneObject.CreateUi(InteractionPromptUI.PromptTextName, panel.Transform).AddComponent<Text>();
            actionText = SceneObject.CreateUi(InteractionPromptUI.ActionTextName, panel.Transform).AddComponent<Text>();
            crosshair = SceneObject.CreateUi("Crosshair", canvas.Transform).AddComponent<CanvasGroup>();
            prompt.crosshairGroup = crosshair;
            extras?.Invoke();
        });
        host = rig.Host;
    }

    /// <summary>A 0.2 m box item whose near face is <paramref name="distance"/> ahead of the eye, off to the side by <paramref name="x"/>.</summary>
    private static HoldableItem Item(string name, float distance, float x = 0f)
    {
        var o = new SceneObject(name);
        // The position is the centre of the box, so half its depth is added: for a distance of 2
        // the centre is at 2.1 and the near face at 2.0.
        o.Transform.Position = new Vector3(x, Eye, distance + 0.1f);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        var item = o.AddComponent<HoldableItem>();
        item.itemName = name;
        return item;
    }

    /// <summary>A highlight with one visual of its own, inactive in the scene as highlight-only visuals are.</summary>
    private static InteractableHighlight Highlight(Component item, params SceneObject[] extra)
    {
        var visual = new SceneObject("Glow", item.Transform);
        visual.SetActive(false);
        var h = item.SceneObject.AddComponent<InteractableHighlight>();
        // The item's own glow comes first, so tests find it at index 0; extra visuals, which items
        // may share, follow.
        h.highlightVisuals = [visual, .. extra];
        return h;
    }

    /// <summary>
    /// Only the heading changes, so items at eye height stay level with the ray. An item at
    /// distance 2 has its centre at z = 2.1, hence calls such as Face(-1, 2.1).
    /// </summary>
    private void Face(float x, float z) => player.Transform.Rotation = Mathx.LookRotation(new Vector3(x, 0f, z));

    /// <summary>
    /// The reach lies between the two distances: at 2 the item is targeted, at 4 it is not, and
    /// then the texts are emptied as well as hidden. The crosshair stays visible either way.
    /// </summary>
    [Theory]
    [InlineData(2f, false, true, "Pick up Horn", "Press E")]
    [InlineData(2f, true, true, "Pick up Horn", "Tap INTERACT")]
    [InlineData(4f, false, false, "", "")]
    public void LookingAtAnItemShowsItsPromptAndHowToInteract(float distance, bool touch, bool shown, string text, string action)
    {
        Build(() => Item("Horn", distance), touch);
        host.Step();
        Assert.Equal(shown ? 1f : 0f, promptGroup.Alpha);
        Assert.Equal((text, action), (promptText.Content, actionText.Content));
        Assert.Equal(1f, crosshair.Alpha);
        Assert.False(promptGroup.BlocksRaycasts || crosshair.BlocksRaycasts); // read-only: never in the pointer's way
    }

    /// <summary>
    /// Both interactables sit on one object. Once the HoldableItem is gone the ray still hits the
    /// same box and finds Blank, whose white-space prompt is shown as Interact. The raycaster's key
    /// name takes the place of {0}.
    /// </summary>
    [Fact]
    public void ABlankPromptShowsInteractAndTheKeyNameFollowsTheRaycaster()
    {
        Build(() => Item("Horn", 2f).SceneObject.AddComponent<Blank>());
        ray.interactKey = KeyCode.F;
        prompt.desktopActionFormat = "Hold {0} to grab";
        host.Step();
        // The item comes first on its object, so it is the candidate; take the blank one instead.
        Assert.Equal("Pick up Horn", promptText.Content);
        Assert.Equal("Hold F to grab", actionText.Content);

        host.World.Scenes.FindFirst<HoldableItem>()!.Destroy();
        host.Step(2);
        Assert.Equal("Interact", promptText.Content);
        prompt.showCrosshair = false;
        host.Step();
        Assert.Equal(0f, crosshair.Alpha);
    }

    /// <summary>The prompt names the player's key, and the gamepad's button from the moment the gamepad is used until a key is.</summary>
    [Fact]
    public void ThePromptFollowsTheBindingAndTheDeviceUsedLast()
    {
        Build(() => Item("Horn", 2f));
        TorvexGame.Controls.ControlBindings.For(host.World).Rebind(TorvexGame.Controls.GameAction.Interact, KeyCode.F);
        host.Step();
        Assert.Equal("Press F", actionText.Content);
        host.Tap(GamepadButton.Back); // a button that does nothing, only says the gamepad is in hand
        host.Step();
        Assert.Equal("Press X button", actionText.Content);
        // Even 0.01 of mouse movement counts as using keyboard and mouse, and takes the prompt
        // back from the gamepad.
        host.MoveMouse(new Vector2(0f, 0.01f));
        host.Step();
        Assert.Equal("Press F", actionText.Content);
        host.Tap(GamepadButton.Back);
        host.Step();
        host.GamepadConnected = false; // unplugged: the keys again
        host.Step();
        Assert.Equal("Press F", actionText.Content);
    }

    /// <summary>
    /// Picking an item up has to end its targeting, or the prompt would go on offering what is
    /// already in hand.
    /// </summary>
    [Fact]
    public void AHeldItemIsNotTargetedSoItsPromptGoes()
    {
        HoldableItem item = null!;
        Build(() => item = Item("Horn", 2f));
        host.Step();
        Assert.Equal(1f, promptGroup.Alpha);
        host.Tap(KeyCode.E);
        host.Step(2);
        Assert.True(item.IsHeld);
        Assert.Equal(0f, promptGroup.Alpha);
        Assert.Equal("", promptText.Content);
    }

    /// <summary>
    /// Both highlights list the same ring. A must switch off before B goes on; in the other order
    /// A's switch-off would leave the ring dark while B is highlighted. Both happen in one step, so
    /// no frame is left without the new highlight.
    /// </summary>
    [Fact]
    public void TurningFromOneItemToAnotherSwitchesTheFirstOffBeforeTheSecondGoesOnInOneFrame()
    {
        InteractableHighlight a = null!, b = null!;
        SceneObject shared = null!;
        Build(() =>
        {
            new SceneObject("Highlighter").AddComponent<PlayerInteractionHighlighter>();
            shared = new SceneObject("SharedRing");
            shared.SetActive(false);
            a = Highlight(Item("A", 2f, x: -1f), shared);
            b = Highlight(Item("B", 2f, x: 1f), shared);
        });
        Face(-1f, 2.1f);
        host.Step();
        Assert.True(a.IsHighlighted);
        Assert.True(a.highlightVisuals![0]!.ActiveSelf);
        Assert.False(b.highlightVisuals![0]!.ActiveSelf);

        Face(1f, 2.1f);
        host.Step();
        Assert.False(a.highlightVisuals[0]!.ActiveSelf);
        Assert.True(b.highlightVisuals[0]!.ActiveSelf);
        Assert.True(shared.ActiveSelf); // switched off by A first, then on by B

        // The items are 0.2 wide at x = -1 and x = 1, so a ray along x = 0 passes between them.
        Face(0f, 1f); // nothing ahead
        host.Step();
        Assert.False(b.highlightVisuals[0]!.ActiveSelf);
        Assert.False(shared.ActiveSelf);
    }

    /// <summary>
    /// Going off returns each visual to the state recorded at scene load: false for the glow, true
    /// for the badge, false for the null entry. The badge therefore stays on. Disabling the
    /// highlighter does this at once, without a step.
    /// </summary>
    [Fact]
    public void AVisualActiveInTheSceneStaysWhenTheHighlightGoesOffAndDisablingSwitchesItOff()
    {
        InteractableHighlight h = null!;
        SceneObject badge = null!;
        PlayerInteractionHighlighter highlighter = null!;
        Build(() =>
        {
            highlighter = new SceneObject("Highlighter").AddComponent<PlayerInteractionHighlighter>();
            badge = new SceneObject("Badge");
            h = Highlight(Item("Horn", 2f), badge);
            h.highlightVisuals = [.. h.highlightVisuals!, null]; // a missing entry is skipped
        });
        Assert.Equal([false, true, false], h.originalActiveStates);
        host.Step();
        Assert.True(h.highlightVisuals![0]!.ActiveSelf);

        highlighter.Enabled = false;
        Assert.False(h.highlightVisuals[0]!.ActiveSelf);
        Assert.True(badge.ActiveSelf);
        Assert.Null(highlighter.currentHighlight);
    }

    /// <summary>
    /// Hidden means more than alpha 0: the group stops blocking raycasts and the button is not
    /// interactable. The same tap is sent in each row to prove it, and only a visible button may
    /// pick the item up. At 5 the item is out of reach.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)] // desktop input: hidden
    [InlineData(true, false, false)] // touch, nothing ahead: hidden
    [InlineData(true, true, true)]
    public void TheInteractButtonShowsOnTouchInputWithATargetAndATapPicksTheItemUp(bool touch, bool target, bool visible)
    {
        HoldableItem item = null!;
        MobileInteractButton button = null!;
        Build(() =>
        {
            item = Item("Horn", target ? 2f : 5f);
            // World.Current is used because the host field is not set until loading ends.
            var o = SceneObject.CreateUi("Interact Button", World.Current.Scenes.FindByName("Canvas")!.Transform);
            o.RectTransform!.SizeDelta = new Vector2(200f, 200f);
            o.AddComponent<Image>();
            o.AddComponent<CanvasGroup>();
            o.AddComponent<Button>();
            button = o.AddComponent<MobileInteractButton>();
        }, touch);
        host.Step();
        Assert.Same(ray, button.raycaster);
        Assert.Equal(visible ? 1f : 0f, button.buttonCanvasGroup!.Alpha);
        Assert.Equal(visible, button.buttonCanvasGroup.BlocksRaycasts);
        Assert.Equal(visible, button.button!.Interactable);
        Assert.Equal(1, button.button.OnClick.ListenerCount);

        // A tap on the button, as the touch routing delivers it.
        host.AddTouch(0, new Vector2(640f, 360f), TouchPhase.Began);
        host.Step();
        // The lift gets a step of its own, since the click comes with it.
        host.AddTouch(0, new Vector2(640f, 360f), TouchPhase.Ended);
        host.Step();
        Assert.Equal(visible, item.IsHeld);
    }

    [Theory]
    [InlineData(true, true, true)]   // touch, aiming at the headphones
    [InlineData(true, false, false)] // touch, aiming at something else
    [InlineData(false, true, false)] // desktop: the button and its label stay hidden
    public void TheAdLabelShowsOnlyWhileTheVisibleButtonTargetsTheHeadphones(bool touch, bool headphones, bool shown)
    {
        MobileInteractButton button = null!;
        Build(() =>
        {
            var item = Item("Headset", 2f);
            var part = new SceneObject("Band", item.Transform); // the ray hits a child collider of the headphones
            // This box is 0.3 deep around the same centre, so its face is at 2.1 - 0.15 = 1.95, in
            // front of the item's own at 2.0. HeadphonesItem sits on the parent, so it has to be
            // found from a child's collider.
            part.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            if (headphones) item.SceneObject.AddComponent<HeadphonesItem>();
            var o = SceneObject.CreateUi("Interact Button");
            o.AddComponent<CanvasGroup>();
            SceneObject.CreateUi("Rewarded Ad Label", o.Transform).SetActive(false);
            button = o.AddComponent<MobileInteractButton>();
        }, touch);
        host.Step();
        Assert.NotEqual("Headset", ray.CurrentHit.Collider!.Name); // the child was hit, not the item's own box
        Assert.Equal(shown, button.rewardedAdLabel!.ActiveSelf);

        player.Transform.Rotation = Mathx.Euler(0f, 90f, 0f); // away: no target, no label
        host.Step();
        Assert.False(button.rewardedAdLabel.ActiveSelf);
    }

    /// <summary>
    /// Spaces and case are ignored: " Rewarded  AdLabel " compares as rewardedadlabel and matches,
    /// as does adlabel. But adlabels does not, so merely containing the name is not enough. The
    /// label is inactive and two levels down, so the search must reach inactive objects below the
    /// direct children.
    /// </summary>
    [Theory]
    [InlineData("Rewarded Ad Label", true)]
    [InlineData("ad label", true)]
    [InlineData("ADLABEL", true)]
    [InlineData(" Rewarded  AdLabel ", true)]
    [InlineData("Ad Labels", false)]
    [InlineData("Label", false)]
    public void TheAdLabelIsFoundBelowTheButtonWhateverItsSpacesAndCase(string name, bool found)
    {
        MobileInteractButton button = null!;
        SceneObject label = null!;
        Build(() =>
        {
            var o = SceneObject.CreateUi(name); // the button's own name never counts
            var frame = SceneObject.CreateUi("Frame", o.Transform);
            label = SceneObject.CreateUi(name, frame.Transform);
            label.SetActive(false);
            button = o.AddComponent<MobileInteractButton>();
        });
        Assert.Equal(found ? label : null, button.rewardedAdLabel);
    }
}
