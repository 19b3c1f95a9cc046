/*
 * Steps the gameplay scene headlessly with no input and reads the station and the current car
 * after each frame. A change in the station's result text acts as the event: an arrival text opens
 * a new Visit, and other texts are stored as outcomes. The car's state then fills in the times of
 * that Visit. The checks run once the loop has ended, comparing the recorded times with the
 * patience and the pause between customers.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using TorvexGame.Customers;
using TorvexGame.Player;
using TorvexGame.Scenes;

namespace Forecourt.Game.Tests.ScriptedRun;

/// <summary>
/// The gameplay scene left alone for five customers: nobody fuels, so every customer waits out
/// their patience and leaves unpaid, and each next one comes the station's pause after the car
/// has driven out.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class FiveCustomersScriptedRunTests
{
    /// <summary>
    /// Length of one frame in seconds. Events are noticed at frame ends, so the time checks below
    /// allow a frame or two of slack in this unit.
    /// </summary>
    private const float Dt = 1f / 30f;

    private sealed record Visit(int Number, CustomerVehicle Car, double ArrivedAt)
    {
        /// <summary>
        /// Minus one means not seen yet. The loop writes a time only while it is negative, so the
        /// first frame of a state is kept and later frames do not move it.
        /// </summary>
        public double ParkedAt = -1, LeftAt = -1, GoneAt = -1;
        public float PatienceAtLeaving = -1;
    }

    [Fact]
    public void FiveCustomersWaitOutTheirPatienceAndLeaveUnpaid()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 2024 });
        host.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        var station = host.World.Scenes.FindFirst<CustomerServiceStation>()!;
        Assert.NotNull(host.World.Scenes.FindFirst<GasPlayerController>());
        Assert.Equal(4, station.customerVehicles!.Length);

        var results = new List<string>();
        var visits = new List<Visit>();
        var timerWhileLeaving = new List<float>();
        var lastText = station.LastResult;
        Visit? current = null;

        // The cap is about 667 seconds of game time. Five waits of 45 seconds and four pauses of 2
        // take 233, which leaves the rest for driving in and out.
        for (var frame = 0; frame < 20_000; frame++)
        {
            host.Step(1, Dt);
            var now = host.World.Time.Time;
            if (station.LastResult != lastText)
            {
                lastText = station.LastResult;
                if (lastText.StartsWith("Customer ") && lastText.EndsWith(" arrived"))
                {
                    current = new Visit(station.servedCustomers, station.ActiveVehicle!, now);
                    visits.Add(current);
                }
                else results.Add(lastText);
            }
            if (current is null) continue;
            var car = current.Car;
            if (current.ParkedAt < 0 && car.State == CustomerVehicleState.Waiting) current.ParkedAt = now;
            if (current.LeftAt < 0 && car.State == CustomerVehicleState.Leaving)
            {
                current.LeftAt = now;
                current.PatienceAtLeaving = car.TimeRemaining;
            }
            // Sampled on every leaving frame, not just the first, so a timer that began to run too
            // early would show up in the list.
            if (car.State == CustomerVehicleState.Leaving) timerWhileLeaving.Add(station.NextCustomerTimer);
            if (current.GoneAt < 0 && car.State == CustomerVehicleState.Finished)
            {
                current.GoneAt = now;
                // Stops as the fifth car finishes, before the pause can bring a sixth customer and
                // raise the served count.
                if (visits.Count == 5) break;
            }
        }

        Assert.Equal(0, host.LogSink.Count(LogLevel.Error));
        Assert.Equal(0, host.LogSink.Count(LogLevel.Warning));
        Assert.Equal(5, visits.Count);
        Assert.Equal(Enumerable.Repeat("Customer left unpaid", 5), results);
        Assert.Equal("Customer left unpaid", station.LastResult);
        Assert.Equal(0f, station.Cash);
        Assert.Equal(5, station.servedCustomers);
        Assert.Equal([1, 2, 3, 4, 5], visits.Select(v => v.Number));

        foreach (var v in visits)
        {
            Assert.True(v.ParkedAt > v.ArrivedAt, $"customer {v.Number} never parked");
            Assert.Equal(0f, v.PatienceAtLeaving);
            Assert.InRange(v.LeftAt - v.ParkedAt, 45.0 - Dt, 45.0 + 2 * Dt); // the whole patience, counted while parked
            Assert.True(v.GoneAt > v.LeftAt);
            Assert.False(v.Car.SceneObject.ActiveSelf); // hidden once it has driven out
        }
        // The pause is set when the result is collected and only counts down once the car is gone.
        Assert.All(timerWhileLeaving, t => Assert.Equal(2f, t));
        // Starts at the second visit because the first has no departure before it. At 30 frames a
        // second the window is about 1.97 to 2.07 seconds.
        for (var i = 1; i < visits.Count; i++)
            Assert.InRange(visits[i].ArrivedAt - visits[i - 1].GoneAt, 2.0 - Dt, 2.0 + 2 * Dt);
    }
}
