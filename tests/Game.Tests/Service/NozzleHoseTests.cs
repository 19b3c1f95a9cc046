/*
 * Checks two things that hang on the nozzle: the hose, which can pull it back when the player
 * walks too far, and the pose that moves its model into the tank flap during a fill. HoseRig adds
 * both to a ServiceRig, and the tests then hold and use the nozzle, step the host and compare
 * positions. The model is a child of the nozzle and carries the hose's end, so it can travel to
 * the flap and take the hose along while the nozzle stays in the hand.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TorvexGame.Station;

namespace Forecourt.Game.Tests.Service;

/// <summary>The hose's reach, and the nozzle's model going into the flap while fuel flows.</summary>
[Collection(StaticStateCollection.Name)]
public class NozzleHoseTests
{
    /// <summary>
    /// The two null! locals are filled by the callback, which runs inside the ServiceRig
    /// constructor, so they are set before the tuple is returned.
    /// </summary>
    private static (ServiceRig Rig, NozzleHose Hose, NozzleFillPose Pose) HoseRig(bool limitReach)
    {
        NozzleHose hose = null!;
        NozzleFillPose pose = null!;
        var rig = new ServiceRig(extras: r =>
        {
            var model = new SceneObject("Model", r.Nozzle.Transform);
            new SceneObject("HoseEnd", model.Transform).Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
            pose = r.Nozzle.SceneObject.AddComponent<NozzleFillPose>();
            pose.model = model.Transform;
            var fitting = new SceneObject("Fitting", r.Pump.Transform);
            fitting.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
            hose = new SceneObject("Hose").AddComponent<NozzleHose>();
            hose.pumpEnd = fitting.Transform;
            hose.nozzleEnd = model.Transform.Find("HoseEnd");
            // The pump end is at (0, 1.4, -1.5). Leaving height and the hold point's offset aside,
            // a player at x = 1 is about 1.8 m from it and one at x = 4 about 4.3 m, on either
            // side of this 3 m.
            hose.hoseLength = 3f;
            hose.limitReach = limitReach;
            // The pull-back tells the player through this popup, so it needs a panel to switch on
            // and a text to fill.
            var popup = new SceneObject("Note").AddComponent<NotePopupAlert>();
            popup.uiPopupPanel = new SceneObject("Panel", popup.Transform);
            popup.txtNoteDisplay = SceneObject.CreateUi("Text", popup.uiPopupPanel.Transform).AddComponent<Text>();
        });
        return (rig, hose, pose);
    }

    [Theory]
    [InlineData(false, 4f, true)]  // the hose only looks
    [InlineData(true, 1f, true)]   // within its length
    [InlineData(true, 4f, false)]  // past it: out of the hand and back on the pump
    public void WalkingOffWithTheNozzlePullsItBackOnlyPastTheHosesReach(bool limitReach, float walkTo, bool stillHeld)
    {
        var (rig, _, _) = HoseRig(limitReach);
        rig.HoldNozzle();
        Assert.True(rig.Holder.UseHeldItem());
        rig.Player.Transform.Position = new Vector3(walkTo, 0f, 0f);
        rig.Host.Step(2);

        Assert.Equal(stillHeld, rig.NozzleItem.IsHeld);
        Assert.Equal(stillHeld, rig.Nozzle.IsFueling);
        Assert.Equal(!stillHeld, rig.AtRest);
        // Exactly one entry although two frames ran: the pull-back must not be reported again once
        // the nozzle is back.
        Assert.Equal(stillHeld ? 0 : 1, rig.Host.LogSink.Entries.Count(e => e.Message == NozzleHose.PulledBackMessage));
        var note = NotePopupAlert.Instance!;
        Assert.Equal(!stillHeld, note.uiPopupPanel!.ActiveSelf && note.txtNoteDisplay!.Content == NozzleHose.PulledBackNote);
    }

    [Fact]
    public void WhileFuelFlowsTheModelSitsInTheFlapSpoutInAndIsBackInTheHandWhenItStops()
    {
        var (rig, hose, pose) = HoseRig(limitReach: true);
        var model = pose.model!;
        rig.HoldNozzle();
        Assert.True(rig.Holder.UseHeldItem());
        rig.Host.StepSeconds(0.5f);

        // Blend runs from 0 in the hand to 1 in the flap, and half a second is enough to go all
        // the way.
        Assert.Equal(1f, pose.Blend);
        Assert.True(pose.FillPose(rig.Tank, out var inFlap, out var turned));
        Assert.True(Vector3.Distance(inFlap, model.Position) < 1e-3f);
        Assert.True(Mathx.Angle(turned, model.Rotation) < 0.5f);
        // The spout points down through the flap towards the car's middle, and the hose goes with the model.
        var spoutTip = model.Position + model.Forward * pose.insertionDepth;
        Assert.True(Vector3.Distance(rig.Tank.Transform.Position, spoutTip) < 1e-3f);
        Assert.True(model.Forward.Y < -0.3f);
        // A positive dot product means the spout points to the car's side of the flap and not away
        // from it.
        Assert.True(Vector3.Dot(model.Forward, rig.Car.Transform.Position - rig.Tank.Transform.Position) > 0f);
        Assert.True(hose.nozzleEnd!.IsChildOf(model));
        // What is held stays in the hand: only the model went.
        Assert.Same(rig.Holder.HoldPoint, rig.Nozzle.Transform.Parent);

        Assert.True(rig.Holder.UseHeldItem()); // off
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(0f, pose.Blend);
        // Exact values, so repeated fills cannot leave the model a little further from the hand
        // each time.
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        Assert.Equal(Quaternion.Identity, model.LocalRotation);
    }
}
