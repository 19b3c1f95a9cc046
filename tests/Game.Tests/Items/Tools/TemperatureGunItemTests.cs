/*
 * Checks the temperature gun, which gives a person a reading, draws a short-lived line and shows
 * the result on a panel, or on the overlay when no panel is set. Readings are kept in a static
 * store under the person's instance id, so the class clears that store around each test. The tests
 * pick up and use the gun through a ToolRig, then step time to see the line go first and the
 * result later. Others call the generator or Validate directly to check the limits.
 */
using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using TorvexGame.Audio;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;

namespace Forecourt.Game.Tests.Items.Tools;

[Collection(StaticStateCollection.Name)]
public sealed class TemperatureGunItemTests : IDisposable
{
    /// <summary>
    /// Clearing before as well as after means that a reading left by some other test cannot be
    /// returned for a person who happens to have the same id.
    /// </summary>
    public TemperatureGunItemTests() => TemperatureGunItem.ClearGeneratedProfiles();

    public void Dispose()
    {
        ClipsContainer.ClearClips();
        TemperatureGunItem.ClearGeneratedProfiles();
    }

    /// <summary>
    /// With a null panel the four result fields stay unset, which is what sends the reading to the
    /// overlay. The panel is borrowed from the scanner tests, so its Age text carries the
    /// temperature here.
    /// </summary>
    private static TemperatureGunItem Gun(ToolRig rig, ResultPanel? panel)
    {
        var gun = rig.Tool<TemperatureGunItem>("TemperatureGun", Vector3.Zero);
        if (panel is null) return gun;
        gun.resultCanvasGroup = panel.Group;
        gun.resultTitleText = panel.Title;
        gun.resultTemperatureText = panel.Age;
        gun.resultStatusText = panel.Status;
        return gun;
    }

    /// <summary>
    /// Chances of 1 and 0 make the outcome certain, so no seed is needed to reach either branch.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void AReadingShowsTheTemperatureAndStatusAndEvenAWantedCustomerStays(float feverChance, bool fever)
    {
        TemperatureGunItem gun = null!;
        ResultPanel panel = null!;
        CustomerVehicle car = null!;
        var rig = new ToolRig(r =>
        {
            panel = ScannerItemTests.Panel();
            gun = Gun(r, panel);
            gun.feverChance = feverChance;
            (car, var driver) = ToolRig.CarWithDriver("Car", 2.5f);
            var id = driver.SceneObject.AddComponent<CustomerIdentity>();
            id.wanted = true;
            id.vehicle = car;
        });
        car.BeginService(1, null, null, null, new CustomerFuelOrder(FuelType.Diesel, 11f, 1f), 45f, 5f, false);
        rig.Pick(gun);

        rig.Holder.UseHeldItem();

        var reading = gun.latestProfile;
        Assert.Equal(fever, reading.HasFever);
        // The two ranges do not meet: normal stops at 37.8 and fever starts at 38, so a number
        // cannot pass for the wrong kind.
        if (fever) Assert.InRange(reading.Celsius, 38f, 40.6f);
        else Assert.InRange(reading.Celsius, 36.2f, 37.8f);
        Assert.Equal("TEMPERATURE", panel.Title.Content);
        // The invariant culture fixes the decimal point, so 36.6 reads "36.6 C" on a machine that
        // would write a comma.
        Assert.Equal(reading.Celsius.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " C", panel.Age.Content);
        Assert.Equal(fever ? TemperatureGunItem.FeverStatus : TemperatureGunItem.NormalStatus, panel.Status.Content);
        Assert.Equal(fever ? gun.feverColor : gun.normalColor, gun.scanLine!.StartColor);
        Assert.Equal(1f, panel.Group.Alpha);
        Assert.Equal("use", rig.LastSound);

        // A use while the line shows is turned away without a sound; the use control stays up.
        var sounds = rig.World.Audio.TotalPlayed;
        Assert.True(gun.CanUse(rig.Holder));
        rig.Holder.UseHeldItem();
        Assert.Equal(sounds, rig.World.Audio.TotalPlayed);

        // The line and the result run on separate clocks. The line is gone after 0.2 seconds, and
        // the panel has faded by 2.6 seconds in all.
        rig.Host.StepSeconds(0.2f);
        Assert.False(gun.scanLine.Enabled);
        Assert.Equal(0, gun.scanLine.PositionCount);
        rig.Host.StepSeconds(2.4f);
        Assert.Equal(0f, panel.Group.Alpha);
        Assert.Equal(CustomerVehicleState.Waiting, car.State); // the temperature gun sends nobody away
        Assert.False(car.TryConsumeResult(out _, out _));
    }

    [Fact]
    public void ReadingsStayTheSameForACharacterAndTheNormalRangeNeverEndsBelow36Point8()
    {
        TemperatureGunItem gun = null!;
        AnimationController person = null!;
        var rig = new ToolRig(r =>
        {
            gun = Gun(r, null);
            person = ToolRig.Person("Person", 2f);
        });
        rig.Pick(gun);
        // Recorded so that the next check can show that taking a reading draws nothing from the
        // world's random generator, which would shift later results elsewhere.
        var state = rig.World.Random.GetState();
        rig.Holder.UseHeldItem();
        var first = gun.latestProfile;
        Assert.Equal(state, rig.World.Random.GetState());
        // Waits for the line to go. A use made too early would be refused, and the unchanged
        // profile would then say nothing about the store.
        rig.Host.StepSeconds(0.3f);
        // Set to the opposite of the first outcome, so a freshly made reading would have to
        // differ.
        gun.feverChance = first.HasFever ? 0f : 1f; // a cached reading does not change with the settings
        rig.Holder.UseHeldItem();
        Assert.Equal(first, gun.latestProfile);
        Assert.Equal(first, TemperatureGunItem.GeneratedProfiles[person.InstanceId]);

        gun.feverChance = 0f;
        // With the threshold lowered to 37, normal readings must stay at or below 36.8, where the
        // earlier test allowed up to 37.8. The zero chance keeps fever out of all 200 seeds.
        gun.feverThresholdCelsius = 37f;
        for (var seed = 1; seed <= 200; seed++)
            Assert.InRange(gun.GenerateProfile(seed).Celsius, 36.2f, 36.8f);
    }

    [Fact]
    public void WithoutAPanelTheOverlayShowsItAndADropClearsEverythingAtOnce()
    {
        TemperatureGunItem gun = null!;
        Transform muzzle = null!;
        var rig = new ToolRig(r =>
        {
            gun = Gun(r, null);
            muzzle = new SceneObject("Lens", gun.Transform).Transform;
            muzzle.LocalPosition = new Vector3(0f, 0.02f, 0.12f);
            gun.muzzlePoint = muzzle;
            ToolRig.Person("Person", 2f);
        });
        Assert.Same(muzzle, gun.scanLine!.Transform.Parent); // made under the lens
        Assert.Equal(TemperatureGunItem.LineObjectName, gun.scanLine.Name);
        rig.Pick(gun);
        rig.Holder.UseHeldItem();
        Assert.Equal(muzzle.Position, gun.scanLine.GetPosition(0));
        // The overlay is drawn as part of a frame, so nothing can be read from the recorder until
        // one has run.
        rig.Host.Step();
        var texts = rig.Host.Recorder.OverlayTexts;
        Assert.Equal(3, texts.Count);
        Assert.Equal("TEMPERATURE", texts[0]);
        Assert.EndsWith(" C", texts[1]);
        Assert.StartsWith("STATUS: ", texts[2]);

        rig.Holder.UseHeldItem(); // another go is turned away while the line still shows
        rig.Holder.DropHeldItem();
        // No frame runs between the drop and these checks, so the drop itself must do the
        // clearing. Only the overlay needs the step below, to draw a frame without the text.
        Assert.False(gun.scanLine.Enabled);
        Assert.False(gun.isScanning);
        Assert.Equal("", gun.latestStatus);
        Assert.Same(rig.Shelf, gun.Transform.Parent);
        rig.Host.Step();
        Assert.Empty(rig.Host.Recorder.OverlayTexts);
    }

    [Fact]
    public void SettingsBelowTheirMinimaAreRaised()
    {
        var gun = new TemperatureGunItem { scanRange = 0f, lineVisibleSeconds = 0f, lineWidth = 0f, resultVisibleSeconds = 0f, feverThresholdCelsius = -5f };
        gun.Validate();
        // The result must stay up for at least a quarter of a second, much longer than the line's
        // floor of 0.01, and a threshold below zero becomes zero.
        Assert.Equal((0.1f, 0.01f, 0.001f, 0.25f, 0f), (gun.scanRange, gun.lineVisibleSeconds, gun.lineWidth, gun.resultVisibleSeconds, gun.feverThresholdCelsius));
    }
}
