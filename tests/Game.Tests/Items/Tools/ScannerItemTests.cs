/*
 * Checks a scanner that reads the character in front of the player, draws a beam to what it met
 * and shows name, age and status for a while. A reading comes from the character's
 * CustomerIdentity or, without one, from a profile generated once and kept in a static table; a
 * wanted reading also sends the character's car away. The result appears on a panel when the
 * scanner has a canvas group and in the drawn overlay otherwise, so Scanner() can build either
 * kind. Tests use the held scanner, step the host past the beam or result time and compare. The
 * static table and the clips are cleared so that no test sees another's.
 */
using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.UI;
using TorvexGame.Audio;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;

namespace Forecourt.Game.Tests.Items.Tools;

[Collection(StaticStateCollection.Name)]
public sealed class ScannerItemTests : IDisposable
{
    /// <summary>
    /// Generated profiles are kept by instance id. One left over from an earlier test would be read
    /// in place of a new one if an id came up again.
    /// </summary>
    public ScannerItemTests() => ScannerItem.ClearGeneratedProfiles();

    public void Dispose()
    {
        ClipsContainer.ClearClips();
        ScannerItem.ClearGeneratedProfiles();
    }

    /// <summary>A result panel: a canvas group with the four labels.</summary>
    internal static ResultPanel Panel()
    {
        var canvas = SceneObject.CreateUi("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = SceneObject.CreateUi("ResultPanel", canvas.Transform);
        // The canvas group sits on the parent of the labels, so its alpha shows or hides all four
        // together.
        var group = panel.AddComponent<CanvasGroup>();
        Text Label(string name) => SceneObject.CreateUi(name, panel.Transform).AddComponent<Text>();
        return new ResultPanel(group, Label("Title"), Label("Name"), Label("Age"), Label("Status"));
    }

    private static ScannerItem Scanner(ToolRig rig, bool withPanel, out ResultPanel panel)
    {
        var scanner = rig.Tool<ScannerItem>("Scanner", Vector3.Zero);
        // Without a panel the out value stays null and the scanner's result fields stay unset,
        // which is what makes it use the overlay. Those callers discard the value.
        panel = null!;
        if (!withPanel) return scanner;
        panel = Panel();
        scanner.resultCanvasGroup = panel.Group;
        scanner.resultTitleText = panel.Title;
        scanner.resultNameText = panel.Name;
        scanner.resultAgeText = panel.Age;
        scanner.resultStatusText = panel.Status;
        return scanner;
    }

    private static CustomerIdentity Identify(AnimationController driver, CustomerVehicle? car, string name, int age, bool wanted)
    {
        // The identity goes on the same object as the animation controller, where the scanner is
        // expected to find it. A null car makes a character whose reading can send nothing away.
        var id = driver.SceneObject.AddComponent<CustomerIdentity>();
        id.customerName = name;
        id.age = age;
        id.wanted = wanted;
        id.vehicle = car;
        return id;
    }

    private static readonly CustomerFuelOrder Order = new(FuelType.Regular, 10f, 1.5f);

    [Fact]
    public void ASafeCustomerShowsNameAgeAndStatusOnThePanelForItsTimeAndNothingElseChanges()
    {
        ScannerItem scanner = null!;
        CustomerVehicle car = null!;
        ResultPanel panel = null!;
        var rig = new ToolRig(r =>
        {
            scanner = Scanner(r, withPanel: true, out panel);
            (car, var driver) = ToolRig.CarWithDriver("Car", 2.5f);
            Identify(driver, car, "Mara Quinn", 34, wanted: false);
        });
        car.BeginService(1, null, null, null, Order, 45f, 5f, false);
        rig.Pick(scanner);

        Assert.True(rig.Holder.UseHeldItem());

        Assert.Equal(("SCAN RESULT", "Name: Mara Quinn", "Age: 34", ScannerItem.SafeStatus),
            (panel.Title.Content, panel.Name.Content, panel.Age.Content, panel.Status.Content));
        // The panel is shown in full but takes no input, so it cannot catch clicks meant for
        // something behind it.
        Assert.Equal((1f, false, false), (panel.Group.Alpha, panel.Group.Interactable, panel.Group.BlocksRaycasts));
        Assert.Equal(new ScanProfile("Mara Quinn", 34, false), scanner.latestProfile);
        var beam = scanner.scanBeam!;
        Assert.True(beam.Enabled);
        Assert.Equal(scanner.safeBeamColor, beam.StartColor);
        // The car was placed at 2.5 and the beam ends at 2, level with the eye: it stops at the
        // surface it meets and does not run to the driver's centre or to full range.
        Assert.Equal(new Vector3(0f, rig.Eye.Y, 2f), beam.GetPosition(1));
        Assert.Equal(scanner.Transform.Position, beam.GetPosition(0));
        Assert.Equal("use", rig.LastSound);
        Assert.False(scanner.CanUse(rig.Holder)); // busy while the beam shows

        // The beam and the result run on separate clocks. After 0.25 s the beam is off and the
        // scanner is ready again; the panel still shows at 2.75 s and is hidden by 3.05 s, so the
        // result lasts about three seconds.
        rig.Host.StepSeconds(0.25f);
        Assert.False(beam.Enabled);
        Assert.True(scanner.CanUse(rig.Holder));
        rig.Host.StepSeconds(2.5f);
        Assert.Equal(1f, panel.Group.Alpha);
        rig.Host.StepSeconds(0.3f);
        Assert.Equal(0f, panel.Group.Alpha);
        Assert.Equal("", scanner.latestStatus);
        Assert.Equal(CustomerVehicleState.Waiting, car.State);
        Assert.False(car.TryConsumeResult(out _, out _));
    }

    [Fact]
    public void AWantedCustomerIsSentAwayUnpaidOnceAndReadsWantedAgainWhileLeaving()
    {
        ScannerItem scanner = null!;
        CustomerVehicle car = null!;
        Transform exit = null!;
        var rig = new ToolRig(r =>
        {
            scanner = Scanner(r, withPanel: true, out _);
            (car, var driver) = ToolRig.CarWithDriver("Car", 2.5f);
            Identify(driver, car, "Dell Roark", 47, wanted: true);
            exit = Station.StationRig.Point("Exit", new Vector3(0f, 0f, 30f)); // straight away along the line of sight
        });
        car.BeginService(1, null, null, exit, Order, 45f, 5f, false);
        rig.Pick(scanner);

        rig.Holder.UseHeldItem();

        Assert.Equal(ScannerItem.WantedStatus, scanner.latestStatus);
        Assert.Equal(scanner.wantedBeamColor, scanner.scanBeam!.StartColor);
        Assert.Equal(CustomerVehicleState.Leaving, car.State);
        // Collecting the result uses it up, and it says unpaid with no reward. That prepares the
        // last check: a departure started a second time would put a new result there.
        Assert.True(car.TryConsumeResult(out var paid, out var reward));
        Assert.False(paid);
        Assert.Equal(0f, reward);

        // The wait also lets the beam go out, as the scanner cannot be used while it shows.
        rig.Host.StepSeconds(0.25f); // still within reach as it pulls away
        rig.Holder.UseHeldItem();
        Assert.Equal(ScannerItem.WantedStatus, scanner.latestStatus);
        Assert.Equal(CustomerVehicleState.Leaving, car.State);
        Assert.False(car.TryConsumeResult(out _, out _)); // the departure was not started again
    }

    [Theory]
    [InlineData("no car", "Lone Wolf", "Name: Lone Wolf")]
    [InlineData("blank name", " ", "Name: Unknown")]
    public void AWantedReadingWithoutACarSendsNothingAwayAndABlankNameReadsUnknown(string situation, string name, string label)
    {
        ScannerItem scanner = null!;
        ResultPanel panel = null!;
        var rig = new ToolRig(r =>
        {
            scanner = Scanner(r, withPanel: true, out panel);
            var person = ToolRig.Person("Person", 2f);
            // Both rows have no car, but the first alone is wanted. It shows that a wanted reading
            // copes without a vehicle, while the second tests the name.
            Identify(person, null, name, 40, wanted: situation == "no car");
        });
        rig.Pick(scanner);
        rig.Holder.UseHeldItem();
        Assert.Equal(label, panel.Name.Content);
        Assert.Equal(situation == "no car" ? ScannerItem.WantedStatus : ScannerItem.SafeStatus, panel.Status.Content);
    }

    [Fact]
    public void ACharacterWithoutIdentityGetsOneGeneratedProfileForTheRunWithoutDisturbingTheGamesRandomDraws()
    {
        ScannerItem scanner = null!;
        AnimationController person = null!, other = null!;
        var rig = new ToolRig(r =>
        {
            scanner = Scanner(r, withPanel: false, out _);
            person = ToolRig.Person("Person", 2f);
            other = ToolRig.Person("Other", 2f);
            // Person() returns the controller on a child object, so the parent is moved to shift
            // the whole figure. At x = 8 it is out of the line of sight and the scan meets the
            // first person.
            other.Transform.Parent!.Position = new Vector3(8f, 0f, 2f);
        });
        rig.Pick(scanner);
        // A snapshot of the game's random generator. Drawing a profile from it would change every
        // later draw in the run, so the state has to be the same after each scan and each
        // generated profile.
        var state = rig.World.Random.GetState();

        rig.Holder.UseHeldItem();

        Assert.Equal(state, rig.World.Random.GetState());
        var first = scanner.latestProfile;
        Assert.Contains(first.Name, ScannerItem.GeneratedNames);
        Assert.InRange(first.Age, 18, 65);
        // The stored profile is found under the id of the character's animation controller, so a
        // lookup with the id of another object on the figure would miss it.
        Assert.Equal(first, ScannerItem.GeneratedProfiles[person.InstanceId]);

        // Another scanner reads the same character the same way, even with a different wanted chance.
        var second = rig.Tool<ScannerItem>("Scanner2", new Vector3(0.3f, 0f, 0f));
        // The chance is set to the opposite of the first reading: 0 if it was wanted, 1 if not. A
        // profile drawn again would then have to differ in that field, so equality proves that the
        // stored one was read.
        second.generatedWantedChance = first.Wanted ? 0f : 1f;
        rig.Host.Step();
        rig.Holder.DropHeldItem();
        rig.Pick(second);
        rig.Host.Step();
        rig.Holder.UseHeldItem();
        Assert.Equal(first, second.latestProfile);

        // Each character's profile comes from its own seed, and only from that.
        Assert.NotEqual(person.InstanceId, other.InstanceId);
        // The same id gives the same profile twice in a row, which could not be relied on if the
        // draws came from a generator shared between calls.
        Assert.Equal(scanner.GenerateProfile(other.InstanceId), scanner.GenerateProfile(other.InstanceId));
        Assert.Equal(state, rig.World.Random.GetState());
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void TheWantedChanceDecidesGeneratedProfilesAndAWantedDriverWithoutIdentitySendsTheCarAway(float chance, bool wanted)
    {
        ScannerItem scanner = null!;
        CustomerVehicle car = null!;
        var rig = new ToolRig(r =>
        {
            scanner = Scanner(r, withPanel: false, out _);
            // Chances of 1 and 0 leave nothing to luck, so each row knows its outcome whatever the
            // character's id. The driver has no identity, so the scanner must find the car from
            // the character itself.
            scanner.generatedWantedChance = chance;
            (car, _) = ToolRig.CarWithDriver("Car", 2.5f);
        });
        car.BeginService(1, null, null, null, Order, 45f, 5f, false);
        rig.Pick(scanner);
        rig.Holder.UseHeldItem();
        Assert.Equal(wanted, scanner.latestProfile.Wanted);
        Assert.Equal(wanted ? CustomerVehicleState.Finished : CustomerVehicleState.Waiting, car.State); // no exit point: done at once
    }

    [Fact]
    public void WithoutAPanelTheOverlayShowsTheResultUntilItsTimeAndAScanOfNothingClearsIt()
    {
        ScannerItem scanner = null!;
        var rig = new ToolRig(r =>
        {
            scanner = Scanner(r, withPanel: false, out _);
            var (_, driver) = ToolRig.CarWithDriver("Car", 2.5f);
            Identify(driver, null, "Ivo Petrak", 29, wanted: false);
        });
        rig.Pick(scanner);
        rig.Holder.UseHeldItem();
        // The overlay is recorded as a frame is drawn, so one step is needed before its texts can
        // be read.
        rig.Host.Step();
        Assert.Equal(["SCAN RESULT", "Name: Ivo Petrak", "Age: 29", ScannerItem.SafeStatus], rig.Host.Recorder.OverlayTexts);

        // The first frame at or after the hide time shows nothing.
        while ((float)rig.World.Time.Time + 1f / 60f < scanner.resultHideTime) rig.Host.Step();
        Assert.NotEmpty(rig.Host.Recorder.OverlayTexts);
        rig.Host.Step();
        Assert.Empty(rig.Host.Recorder.OverlayTexts);

        // A reading, then a scan at empty air: the result goes at once.
        rig.Holder.UseHeldItem();
        // Long enough for the beam to go out so the scanner can be used again, but far short of
        // the three seconds of the result. The text is therefore cleared by the empty scan and not
        // by its own time running out.
        rig.Host.StepSeconds(0.3f);
        rig.Items.Look(180f, 0f);
        rig.Holder.UseHeldItem();
        rig.Host.Step();
        Assert.Empty(rig.Host.Recorder.OverlayTexts);
        Assert.Equal(scanner.safeBeamColor, scanner.scanBeam!.StartColor);
        // After the half turn the player looks along negative Z, so a beam that meets nothing ends
        // one full range from the eye in that direction. The small tolerance takes up rounding
        // from the turn.
        Assert.True(Vector3.Distance(rig.Eye - Vector3.UnitZ * scanner.scanRange, scanner.scanBeam.GetPosition(1)) < 1e-3f);
    }

    [Fact]
    public void WithoutACameraTheBeamRunsOutOfTheScannerToFullRangeAndReadsNothing()
    {
        ScannerItem scanner = null!;
        Transform start = null!;
        var rig = new ToolRig(r =>
        {
            scanner = Scanner(r, withPanel: false, out _);
            start = new SceneObject("Window", scanner.Transform).Transform;
            // Setting the start point a little ahead of the scanner's origin lets the test tell
            // the two apart.
            start.LocalPosition = new Vector3(0f, 0f, 0.1f);
            scanner.scanBeamStartPoint = start;
            ToolRig.Person("Person", 2f);
        });
        rig.Pick(scanner);
        rig.Player.playerCamera = null;
        rig.Holder.UseHeldItem();
        Assert.Equal("", scanner.latestStatus);
        Assert.Equal(start.Position, scanner.scanBeam!.GetPosition(0));
        // With no camera there is no line of sight, so the beam follows the start point's own
        // forward direction for its full range of 5. It passes over the person at 2, who is not
        // read.
        Assert.True(Vector3.Distance(start.Position + start.Forward * 5f, scanner.scanBeam.GetPosition(1)) < 1e-4f);
        Assert.Same(scanner.Transform, scanner.scanBeam.Transform.Parent); // made as the scanner's child
        Assert.Equal(ScannerItem.BeamObjectName, scanner.scanBeam.Name);
    }

    [Fact]
    public void DroppingWhileTheBeamShowsHidesBeamAndResultWithinAFrameAndSendsItHome()
    {
        ScannerItem scanner = null!;
        ResultPanel panel = null!;
        var rig = new ToolRig(r =>
        {
            scanner = Scanner(r, withPanel: true, out panel);
            ToolRig.Person("Person", 2f);
        });
        rig.Pick(scanner);
        rig.Host.Step();
        rig.Holder.UseHeldItem();
        Assert.Equal(1f, panel.Group.Alpha);
        rig.Holder.DropHeldItem();
        // One frame is enough here, although the beam and the result would both have lasted
        // longer. The drop has to cut them short, or a scanner on its shelf would go on showing a
        // reading.
        rig.Host.Step();
        Assert.False(scanner.scanBeam!.Enabled);
        Assert.Equal(0f, panel.Group.Alpha);
        Assert.False(scanner.isScanning);
        Assert.Same(rig.Shelf, scanner.Transform.Parent);
        Assert.Equal(Vector3.Zero, scanner.Transform.LocalPosition);
    }

    [Fact]
    public void APanelWithoutLabelsStillShowsAndHidesAndTheOverlayStaysOff()
    {
        ScannerItem scanner = null!;
        CanvasGroup group = null!;
        var rig = new ToolRig(r =>
        {
            scanner = Scanner(r, withPanel: false, out _);
            group = SceneObject.CreateUi("BarePanel").AddComponent<CanvasGroup>();
            // The canvas group is set but the four label fields stay unset. The group alone
            // decides that the panel is used, so the overlay must stay empty even though no text
            // can be shown.
            scanner.resultCanvasGroup = group;
            ToolRig.Person("Person", 2f);
        });
        rig.Pick(scanner);
        rig.Holder.UseHeldItem();
        rig.Host.Step();
        Assert.Equal(1f, group.Alpha);
        Assert.Empty(rig.Host.Recorder.OverlayTexts);
        // 3.1 s is just past the result's three seconds, so the bare group must be hidden again,
        // and the unset labels must not have logged an error on the way.
        rig.Host.StepSeconds(3.1f);
        Assert.Equal(0f, group.Alpha);
        Assert.DoesNotContain(rig.Host.LogSink.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void SettingsBelowTheirMinimaAreRaised()
    {
        var scanner = new ScannerItem { scanRange = 0f, beamVisibleSeconds = 0f, beamWidth = 0f, resultVisibleSeconds = 0f };
        // All four settings start at 0 and rise to their own limits. Without a floor a range or
        // width of 0 would leave no visible beam, and a time of 0 would leave nothing long enough
        // to read.
        scanner.Validate();
        Assert.Equal((0.1f, 0.01f, 0.001f, 0.25f), (scanner.scanRange, scanner.beamVisibleSeconds, scanner.beamWidth, scanner.resultVisibleSeconds));
    }
}

/// <summary>A result panel's canvas group and labels (the age label doubles as the temperature label).</summary>
internal sealed record ResultPanel(CanvasGroup Group, Text Title, Text Name, Text Age, Text Status);
