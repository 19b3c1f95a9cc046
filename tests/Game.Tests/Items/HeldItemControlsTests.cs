/*
 * Checks the on-screen Use and Drop buttons and the HUD that names the held item. Rig adds a
 * canvas with both buttons and the HUD to an ItemRig scene, along with one item whose Kind
 * component lets a test steer whether use is allowed and whether the controls are hidden. Tests
 * change the holder, the player or the Kind and then step the host, since visibility and texts are
 * refreshed as frames pass. Clicks and PerformAction act at once, without a step.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Items;

namespace Forecourt.Game.Tests.Items;

/// <summary>The touch Use and Drop buttons and the held-item HUD.</summary>
public class HeldItemControlsTests
{
    /// <summary>
    /// Fields are filled inside the ItemRig callback, while the scene is being built, so they are
    /// all set once the constructor returns.
    /// </summary>
    private sealed class Rig
    {
        public readonly ItemRig Items;
        public MobileHeldItemButton Use = null!, Drop = null!;
        public HeldItemHud Hud = null!;
        public HoldableItem Item = null!;
        public Kind ItemKind = null!;
        public Text Name = null!, Hint = null!;

        public Rig()
        {
            Items = new ItemRig(_ =>
            {
                Item = ItemRig.Item("Camera", new Vector3(0f, 0.1f, 1f));
                ItemKind = Item.SceneObject.AddComponent<Kind>();
                var canvas = SceneObject.CreateUi("Canvas");
                canvas.AddComponent<Canvas>();
                Use = Button(canvas.Transform, "Use");
                Drop = Button(canvas.Transform, "Drop");
                // Both buttons are built alike; this call is what turns the second one into the
                // drop button.
                Drop.ConfigureAsDropButton();
                var hud = SceneObject.CreateUi("HeldItemHud", canvas.Transform);
                Hud = hud.AddComponent<HeldItemHud>();
                var panel = SceneObject.CreateUi("Panel", hud.Transform);
                panel.SetActive(false); // found also while inactive
                panel.AddComponent<CanvasGroup>();
                // The HUD finds its texts by these names, so the constants are used here instead
                // of typed strings.
                Name = SceneObject.CreateUi(HeldItemHud.HeldItemTextName, panel.Transform).AddComponent<Text>();
                Hint = SceneObject.CreateUi(HeldItemHud.HintTextName, panel.Transform).AddComponent<Text>();
            });
        }

        public static CanvasGroup Group(MobileHeldItemButton b) => b.GetComponent<CanvasGroup>()!;
        /// <summary>
        /// Shown and Hidden each demand all four settings, so they are not opposites: a button that
        /// is invisible but still blocks touches fails both.
        /// </summary>
        public static bool Shown(MobileHeldItemButton b) => Group(b).Alpha == 1f && Group(b).BlocksRaycasts && Group(b).Interactable && b.button!.Interactable;
        public static bool Hidden(MobileHeldItemButton b) => Group(b).Alpha == 0f && !Group(b).BlocksRaycasts && !Group(b).Interactable && !b.button!.Interactable;

        private static MobileHeldItemButton Button(Transform canvas, string name)
        {
            var o = SceneObject.CreateUi(name, canvas);
            o.AddComponent<Image>();
            o.AddComponent<CanvasGroup>();
            o.AddComponent<Button>();
            return o.AddComponent<MobileHeldItemButton>();
        }
    }

    [Fact]
    public void ButtonsShowOnTouchInputOnlyWhileTheirActionIsPossible()
    {
        var rig = new Rig();
        var host = rig.Items.Host;
        // The test assigns neither reference; the buttons find the holder and the player
        // themselves.
        Assert.Same(rig.Items.Holder, rig.Use.holder);
        Assert.Same(rig.Items.Player, rig.Drop.player);
        Assert.True(Rig.Hidden(rig.Use) && Rig.Hidden(rig.Drop), "nothing held");

        rig.Items.Holder.TryPickup(rig.Item);
        host.Step();
        Assert.True(Rig.Hidden(rig.Use) && Rig.Hidden(rig.Drop), "desktop input");

        // Makes the player count as using touch input, which the buttons wait for by default.
        rig.Items.Player.forceMobileInput = true;
        host.Step();
        Assert.True(Rig.Shown(rig.Use) && Rig.Shown(rig.Drop));

        rig.ItemKind.Allowed = false; // e.g. the nozzle not aimed at a fitting tank
        host.Step();
        // CanUse governs the Use button alone; an item that cannot be used can still be dropped.
        Assert.True(Rig.Hidden(rig.Use));
        Assert.True(Rig.Shown(rig.Drop));

        rig.ItemKind.Allowed = true;
        rig.ItemKind.Hide = true; // e.g. the camera printing a photo
        host.Step();
        Assert.True(Rig.Hidden(rig.Use) && Rig.Hidden(rig.Drop));

        rig.ItemKind.Hide = false;
        // Without this restriction the buttons also show on desktop input, as the last check
        // proves with mobile input switched off.
        rig.Use.visibleOnlyOnMobileInput = rig.Drop.visibleOnlyOnMobileInput = false;
        rig.Items.Player.forceMobileInput = false;
        host.Step();
        Assert.True(Rig.Shown(rig.Use) && Rig.Shown(rig.Drop));
    }

    [Fact]
    public void ClicksUseOrDropTheHeldItemAndTheListenerIsAttachedOnceAndRemovedWhenDisabled()
    {
        var rig = new Rig();
        rig.Items.Holder.TryPickup(rig.Item);
        rig.Use.button!.OnClick.Invoke();
        Assert.Equal(1, rig.ItemKind.Uses);
        Assert.Equal(1, rig.Use.button.OnClick.ListenerCount);

        rig.Use.Enabled = false;
        Assert.Equal(0, rig.Use.button.OnClick.ListenerCount);
        // Goes off and on twice: a listener that was added on enabling but not removed on
        // disabling would push the count above 1.
        rig.Use.Enabled = true;
        rig.Use.Enabled = false;
        rig.Use.Enabled = true;
        Assert.Equal(1, rig.Use.button.OnClick.ListenerCount);

        rig.Drop.PerformAction();
        Assert.False(rig.Item.IsHeld);
        rig.Drop.PerformAction(); // nothing held: nothing happens
        // With an empty hand the use count must stay at the 1 from the click above.
        rig.Use.PerformAction();
        Assert.Equal(1, rig.ItemKind.Uses);
    }

    [Fact]
    public void TheHudNamesTheHeldItemWithTheHintOfTheInputModeAndNeverTakesPointerInput()
    {
        var rig = new Rig();
        var host = rig.Items.Host;
        var group = rig.Hud.canvasGroup!;
        Assert.Same(rig.Name, rig.Hud.heldItemText);
        Assert.Same(rig.Hint, rig.Hud.hintText);
        // Comparing tuples checks alpha and both texts in one go; with nothing held, the HUD is
        // transparent and its texts are empty.
        Assert.Equal((0f, "", ""), (group.Alpha, rig.Name.Content, rig.Hint.Content));

        rig.Items.Holder.TryPickup(rig.Item);
        host.Step();
        Assert.Equal((1f, "Camera", "Mouse Left: Use  |  Q: Drop"), (group.Alpha, rig.Name.Content, rig.Hint.Content));
        // Holds even while the HUD is visible, so touches and clicks pass through it to whatever
        // lies beneath.
        Assert.False(group.BlocksRaycasts);
        Assert.False(group.Interactable);

        rig.Items.Player.forceMobileInput = true;
        host.Step();
        Assert.Equal("Use / Drop", rig.Hint.Content);

        rig.Items.Holder.DropHeldItem();
        host.Step();
        // The texts are emptied too, not merely made invisible by alpha.
        Assert.Equal((0f, "", ""), (group.Alpha, rig.Name.Content, rig.Hint.Content));
        Assert.False(group.BlocksRaycasts);
    }

    /// <summary>
    /// An item behaviour under the test's control. Use does not check CanUse itself, so Uses counts
    /// exactly the calls that the caller lets through.
    /// </summary>
    internal sealed class Kind : Component, IUsableItem, IHeldItemControlsVisibility
    {
        public bool Allowed = true;
        public bool Hide;
        public int Uses;
        public string UsePrompt => "Snap";
        public bool HideHeldItemControls => Hide;
        /// <summary>
        /// The pattern also rejects a null holder.
        /// </summary>
        public bool CanUse(PlayerItemHolder? holder) => Allowed && holder is { HasItem: true };
        public void Use(PlayerItemHolder? holder) => Uses++;
    }
}
