/*
 * Checks what the player's view ray picks as its target and when the interact key acts on it.
 * Build puts the raycaster on a PlayerRig's player and lets each test place boxes ahead of the eye
 * from inside the scene callback. The tests then step frames, read the target and the hit, and
 * count the calls that reached the Probe or Plain component on the box.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Physics;
using TorvexGame.Player;

namespace Forecourt.Game.Tests.Player;

public class PlayerInteractionRaycasterTests
{
    /// <summary>
    /// Implements both interfaces, so a test can make it refuse through Allowed; it also keeps the
    /// player it was given.
    /// </summary>
    private sealed class Probe : Component, IPlayerInteractable, IConditionalPlayerInteractable
    {
        public bool Allowed = true;
        public int Interactions;
        public GasPlayerController? LastPlayer;
        public string InteractionPrompt => "Probe";
        public bool CanInteract(GasPlayerController? player) => Allowed;
        public void Interact(GasPlayerController? player) { Interactions++; LastPlayer = player; }
    }

    /// <summary>
    /// Has no CanInteract, which shows that a thing without the conditional interface can be
    /// targeted too.
    /// </summary>
    private sealed class Plain : Component, IPlayerInteractable
    {
        public int Interactions;
        public string InteractionPrompt => "Plain";
        public void Interact(GasPlayerController? player) => Interactions++;
    }

    private PlayerRig rig = null!;
    private PlayerInteractionRaycaster ray = null!;

    private static readonly float EyeHeight = GasPlayerController.DefaultEyeHeight;

    private void Build(Action extras)
    {
        rig = new PlayerRig(configure: p =>
        {
            ray = p.SceneObject.AddComponent<PlayerInteractionRaycaster>();
            // Clears bit 8 of the mask, so the ray that starts at the player's eye cannot stop at
            // the player's own collider.
            ray.interactableMask = LayerMask.All & ~(1 << PlayerRig.PlayerLayer);
        }, extras: extras);
    }

    /// <summary>A 0.2 m box whose near face is <paramref name="distance"/> ahead of the eye.</summary>
    private static SceneObject BoxAhead(string name, float distance, bool trigger = false)
    {
        // The centre lies half the depth behind the near face: distance 2.9 puts it at 3.0, and
        // the face at 2.9. Eye height keeps the box on the level ray.
        var box = PlayerRig.Solid(name, new Vector3(0f, EyeHeight, distance + 0.1f), new Vector3(0.2f));
        box.IsTrigger = trigger;
        return box.SceneObject;
    }

    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.1f, false)]
    public void OnlyThingsWithinRangeAreTargeted(float distance, bool targeted)
    {
        Probe probe = null!;
        Build(() => probe = BoxAhead("Item", distance).AddComponent<Probe>());
        rig.Host.Step();
        Assert.Same(rig.Player, ray.Player);
        Assert.Equal(targeted, ray.HasTarget);
        if (targeted)
        {
            Assert.Same(probe, ray.CurrentInteractable);
            Assert.Equal(distance, ray.CurrentHit.Distance, 2);
        }
    }

    [Fact]
    public void ThePressedInteractKeyInteractsWithTheTargetForThePlayer()
    {
        Probe probe = null!;
        Build(() => probe = BoxAhead("Item", 1.5f).AddComponent<Probe>());
        rig.Host.Tap(KeyCode.E);
        // Three frames for one press: the count of 1 also shows that a tap does not repeat.
        rig.Host.Step(3);
        Assert.Equal(1, probe.Interactions);
        Assert.Same(rig.Player, probe.LastPlayer);
    }

    [Fact]
    public void WhileTimeStandsStillTheKeyDoesNothingAndAfterwardsItWorksAgain()
    {
        Probe probe = null!;
        Build(() => probe = BoxAhead("Item", 1.5f).AddComponent<Probe>());
        rig.Host.World.Time.TimeScale = 0f; // what the pause menu does
        rig.Host.Tap(KeyCode.E);
        rig.Host.Step(3);
        // Targeting goes on while time stands still; only the key press is ignored.
        Assert.True(ray.HasTarget);
        Assert.Equal(0, probe.Interactions);

        rig.Host.World.Time.TimeScale = 1f;
        rig.Host.Tap(KeyCode.E);
        rig.Host.Step(3);
        // One and not two, so the press made during the standstill was dropped, not saved up.
        Assert.Equal(1, probe.Interactions);
    }

    [Fact]
    public void AThingThatRefusesIsNotTargetedAndTheKeyDoesNothing()
    {
        Probe probe = null!;
        Build(() => probe = BoxAhead("Item", 1.5f).AddComponent<Probe>());
        // Changed after the rig has settled, so the raycaster has to ask again and cannot rely on
        // an earlier answer.
        probe.Allowed = false;
        rig.Host.Tap(KeyCode.E);
        rig.Host.Step();
        Assert.False(ray.HasTarget);
        Assert.Equal(0, probe.Interactions);
        Assert.False(ray.TryInteract());
    }

    [Fact]
    public void AChildColliderTargetsTheThingOnItsParent()
    {
        Plain plain = null!;
        Build(() =>
        {
            var item = new SceneObject("Item");
            plain = item.AddComponent<Plain>();
            // The collider sits on the child and the component on the parent, so the search must
            // climb from the collider that was hit.
            BoxAhead("Handle", 1.2f).Transform.SetParent(item.Transform);
        });
        rig.Host.Step();
        Assert.Same(plain, ray.CurrentInteractable);
        Assert.True(ray.TryInteract());
        Assert.Equal(1, plain.Interactions);
    }

    [Fact]
    public void ATriggerColliderIsHitLikeASolidOne()
    {
        Build(() => BoxAhead("Item", 2f, trigger: true).AddComponent<Plain>());
        rig.Host.Step();
        Assert.True(ray.HasTarget);
    }

    [Fact]
    public void ANearerPlainColliderHidesTheThingBehindIt()
    {
        Build(() =>
        {
            BoxAhead("Item", 2f).AddComponent<Plain>();
            BoxAhead("Wall", 1f);
        });
        rig.Host.Step();
        Assert.False(ray.HasTarget);
        // The hit still reports the wall although there is no target, so a caller must check
        // HasTarget before treating the hit as something usable.
        Assert.Equal("Wall", ray.CurrentHit.Collider!.Name);
    }

    [Fact]
    public void LookingAtNothingTargetsNothing()
    {
        Build(() => { });
        rig.Host.Step();
        Assert.False(ray.HasTarget);
        Assert.False(ray.TryInteract());
    }

    [Fact]
    public void TheRayFollowsTheView()
    {
        Plain plain = null!;
        Build(() => plain = BoxAhead("Item", 1.5f).AddComponent<Plain>());
        rig.Host.Step();
        Assert.True(ray.HasTarget);
        rig.Host.MoveMouse(new Vector2(400f, 0f)); // 88 degrees to the right
        rig.Host.Step();
        Assert.False(ray.HasTarget);
        // An immediate refresh must agree with the frame's own result and not bring the old target
        // back.
        ray.RefreshTargetNow();
        Assert.False(ray.HasTarget);
    }
}
