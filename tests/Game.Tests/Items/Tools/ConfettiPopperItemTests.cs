/*
 * Fires a confetti popper held in a ToolRig and reads the particle systems it fills, one per
 * colour. A pop happens at once on use, so sounds, piece counts and directions are checked before
 * any step; stepping then covers the reload and the end of the pieces. The two tests differ in
 * whether a person stands in front, and the second also drops the popper during its reload.
 */
using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Maths;
using TorvexGame.Audio;
using TorvexGame.Content;
using TorvexGame.Items;

namespace Forecourt.Game.Tests.Items.Tools;

[Collection(StaticStateCollection.Name)]
public sealed class ConfettiPopperItemTests : IDisposable
{
    public void Dispose() => ClipsContainer.ClearClips();

    private static ConfettiPopperItem Popper(ToolRig rig)
    {
        var popper = rig.Tool<ConfettiPopperItem>("Popper", Vector3.Zero);
        popper.mouthPoint = ToolModels.ConfettiPopper(popper.Transform);
        // Every layer bit is set except the player's, so a pop cannot hit the person holding the
        // popper.
        popper.popMask = ~(1 << ToolRig.PlayerLayer);
        return popper;
    }

    /// <summary>
    /// Adds up the living pieces over all colours; the confetti array must already exist.
    /// </summary>
    private static int Pieces(ConfettiPopperItem popper) => popper.confetti!.Sum(c => c!.AliveCount);

    [Fact]
    public void APopThrowsConfettiOfEveryColourTowardTheCrosshairAndThePersonThereJumpsWithoutBeingHurt()
    {
        ConfettiPopperItem popper = null!;
        AnimationController person = null!;
        var rig = new ToolRig(r =>
        {
            popper = Popper(r);
            person = ToolRig.Person("Walker", 2.5f);
        });
        rig.Pick(popper);

        Assert.True(rig.Holder.UseHeldItem());

        Assert.Equal(DriverMotions.PunchKickUp, person.CurrentState());
        // The sound counts tell a startle from an injury: one pop and no hurt sound.
        Assert.Equal(1, rig.Played("pop"));
        Assert.Equal(0, rig.Played("hurt"));
        Assert.Equal(4, popper.confetti!.Length);
        Assert.All(popper.confetti, c => Assert.Equal(popper.piecesPerColour, c!.AliveCount));
        Assert.Equal(4, popper.confetti.Select(c => c!.StartColor).Distinct().Count());
        // From the mouth toward the person ahead (+Z), spread in a cone.
        var mouth = popper.mouthPoint!.Position;
        var towards = Vector3.Normalize(new Vector3(0f, rig.Eye.Y, 2.3f) - mouth); // where the crosshair meets the person's front
        foreach (var fx in popper.confetti)
            foreach (var p in fx!.Particles)
            {
                Assert.True(Vector3.Distance(mouth, p.Position) < 0.05f);
                // For unit vectors the dot product is the cosine of the angle between them, so
                // being above the cosine of the cone angle means lying inside the cone. The small
                // margin absorbs rounding.
                Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), towards) > MathF.Cos(popper.confetti[0]!.ConeAngle * Mathx.Deg2Rad) - 1e-3f);
            }

        // The pieces drift down and are gone after their lives; the popper is ready again after its reload.
        Assert.False(popper.CanUse(rig.Holder));
        // The checks fall at 0.5 s, 0.9 s and 2.4 s after the pop: before the 0.8 s reload ends,
        // after it, and once all pieces have expired.
        rig.Host.StepSeconds(0.5f);
        var piece = popper.confetti[0]!.Particles[0];
        Assert.True(piece.Position.Z > mouth.Z + 0.5f);
        Assert.False(popper.CanUse(rig.Holder)); // the reload takes 0.8 s
        rig.Host.StepSeconds(0.4f);
        Assert.True(popper.CanUse(rig.Holder));
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(0, Pieces(popper));
    }

    [Fact]
    public void AMissPopsAlongTheViewAndStartlesNobodyAndADropMidReloadLeavesItReadyWithThePiecesStillFalling()
    {
        ConfettiPopperItem popper = null!;
        var rig = new ToolRig(r => popper = Popper(r));
        rig.Pick(popper);

        Assert.True(rig.Holder.UseHeldItem());
        Assert.Equal(4 * popper.piecesPerColour, Pieces(popper));
        Assert.Equal(1, rig.Played("pop"));
        Assert.False(rig.Holder.UseHeldItem()); // still reloading

        rig.Holder.DropHeldItem();
        // Only two steps pass, so it is the drop that clears the reload flag, not the wait running
        // out.
        rig.Host.Step(2);
        Assert.False(popper.isReloading);
        Assert.Equal(4 * popper.piecesPerColour, Pieces(popper)); // what is out finishes its flight
        rig.Pick(popper);
        // Picked up again, it fires straight away, which brings the pop count to two; the refused
        // use in between made no sound.
        Assert.True(rig.Holder.UseHeldItem());
        Assert.Equal(2, rig.Played("pop"));
    }
}
