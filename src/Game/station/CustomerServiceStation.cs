using Forecourt.Engine.Core;
using TorvexGame.Fuel;
using TorvexGame.Items;
using TorvexGame.Station;

namespace TorvexGame.Customers;

/// <summary>
/// The loop of the gameplay scene: one customer at a time, drawn from a fixed pool of cars,
/// each given a random order; the result is collected once when the car starts to leave, and
/// the next customer comes a short pause after the car has gone. Also switches the station
/// between manual fueling and automatic fueling.
/// </summary>
public sealed class CustomerServiceStation : Component, IUpdatable
{
    public const string ReadyText = "Ready";
    public const string UnpaidText = "Customer left unpaid";
    public const string WrongFuelText = "WRONG FUEL!";

    // The last result's characters, formatted in place: a customer's text makes no string until
    // someone asks for it as one (the HUD reads the characters).
    private char[] result = new char[64];
    private int resultLength;
    private string? resultText;

    public CustomerVehicle? customerVehicle;
    public CustomerVehicle?[]? customerVehicles;
    public Transform? spawnPoint;
    public Transform? parkingPoint;
    public Transform? exitPoint;
    public FuelNozzle? fuelNozzle;
    public ExitRoadLiftGate? exitRoadLiftGate;
    public float waitSeconds = 45f;
    public float minRequiredLiters = 8f;
    public float maxRequiredLiters = 22f;
    public float rewardPerLiter = 1.5f;
    public float startingFuelLiters = 5f;
    public float nextCustomerDelay = 2f;
    public FuelType orderFuelType = FuelType.Regular;
    public bool autoStart = true;
    public bool automaticFuelFill;
    public float nextCustomerTimer;
    public int servedCustomers;
    /// <summary>The last event text, shown by the HUD; see <see cref="LastResultChars"/>.</summary>
    public string lastResult
    {
        get => resultText ??= new string(result, 0, resultLength);
        set => SetResult(value ?? "");
    }
    public CustomerVehicle? activeVehicle;
    /// <summary>Another station whose cash takes this one's payments: a second island pays into the shop's one till.</summary>
    public CustomerServiceStation? till;

    private float cash;

    /// <summary>
    /// Raised once per customer, in the frame the station settles the result (the car has started
    /// to leave, its payment is in <see cref="Cash"/>). The shift's books listen here rather than
    /// reading the car.
    /// </summary>
    public event Action<CustomerResult>? CustomerSettled;

    /// <summary>Raised with the new amount whenever <see cref="Cash"/> changes: a payment, a delivery paid for.</summary>
    public event Action<float>? CashChanged;

    public CustomerServiceStation() => SetResult(ReadyText);

    public CustomerVehicle? ActiveVehicle => activeVehicle.Exists() ? activeVehicle : customerVehicle.Exists() ? customerVehicle : null;
    public float Cash
    {
        get => cash;
        set
        {
            if (value == cash) return;
            cash = value;
            CashChanged?.Invoke(cash);
        }
    }

    public float NextCustomerTimer => nextCustomerTimer;
    public string LastResult => lastResult;

    /// <summary>The last event text without making a string of it.</summary>
    public ReadOnlySpan<char> LastResultChars => result.AsSpan(0, resultLength);
    public bool AutomaticFuelFill => automaticFuelFill;
    public bool HasActiveCustomer => ActiveVehicle is { IsActive: true };

    public float WaitSeconds
    {
        get => waitSeconds;
        // The value is handed to a car when its service begins, so a change here reaches the next
        // customer, not the current one.
        set => waitSeconds = MathF.Max(value, 1f);
    }

    public override void Validate()
    {
        if (waitSeconds < 1f) waitSeconds = 1f;
        if (minRequiredLiters < 1f) minRequiredLiters = 1f;
        // Must follow the check on the minimum: with minimum 0.5 and maximum 0, the minimum
        // becomes 1 first and the maximum then rises to 1.
        if (maxRequiredLiters < minRequiredLiters) maxRequiredLiters = minRequiredLiters;
        if (rewardPerLiter < 0f) rewardPerLiter = 0f;
        if (startingFuelLiters < 0f) startingFuelLiters = 0f;
        if (nextCustomerDelay < 0f) nextCustomerDelay = 0f;
    }

    protected override void OnCreated() => ResolveReferences();

    protected override void OnStarted()
    {
        // A car already in service is left alone; otherwise the first customer comes at once,
        // without the pause.
        if (autoStart && HasAnyCustomerVehicle() && !HasActiveCustomer)
        {
            nextCustomerTimer = 0f;
            SpawnNextCustomer();
        }
    }

    public void Update()
    {
        ResolveReferences();
        ApplyAutomaticFuelMode();
        // Runs before the result is collected, so an order completed in this frame can also be
        // paid in it.
        ActiveVehicle?.TryCompleteFuelOrder();
        ConsumeVehicleResult();
        // The pause counts only while nobody is being served, so it starts once the car is gone.
        if (!HasAnyCustomerVehicle() || HasActiveCustomer) return;
        nextCustomerTimer = MathF.Max(0f, nextCustomerTimer - World.Time.Delta);
        // With autoStart off the timer still runs down and stays at 0, and the next customer comes
        // only when SpawnNextCustomer is called from elsewhere.
        if (autoStart && nextCustomerTimer <= 0f) SpawnNextCustomer();
    }

    public void SpawnNextCustomer()
    {
        var car = PickRandomCustomerVehicle();
        if (car is null) return;
        SpawnCustomer(car, orderFuelType, rewardPerLiter, waitSeconds);
    }

    /// <summary>Sends <paramref name="car"/> in with an order of a random size in <paramref name="grade"/> at <paramref name="perLitre"/>.</summary>
    public void SpawnCustomer(CustomerVehicle car, FuelType grade, float perLitre, float patienceSeconds)
    {
        HideInactiveVehicles(car);
        activeVehicle = car;
        // Customers of a station paying into another's till are numbered in the till's count, so a number names one customer.
        var number = till.Exists() && till != this ? ++till!.servedCustomers : ++servedCustomers;
        var liters = World.Random.Range(minRequiredLiters, MathF.Max(minRequiredLiters, maxRequiredLiters));
        car.BeginService(number, spawnPoint, parkingPoint, exitPoint,
            new CustomerFuelOrder(grade, liters, perLitre), patienceSeconds, startingFuelLiters, hideAfterExit: true);
        SetArrivedResult(number);
    }

    public void AcceptAutomaticFuel()
    {
        var vehicle = ActiveVehicle;
        // Manual mode, no vehicle or no nozzle makes this a silent no-op, so callers need not
        // check the mode first.
        if (!automaticFuelFill || vehicle is null || !fuelNozzle.Exists()) return;
        fuelNozzle!.BeginAutomaticFuel(vehicle);
    }

    /// <summary>The Reject token: in automatic mode it turns the customer away; by hand it waves on a car the pump cannot serve.</summary>
    public void RejectAutomaticFuel()
    {
        var vehicle = ActiveVehicle;
        if (vehicle is null) return;
        if (automaticFuelFill) vehicle.RejectAndLeave();
        else TryWaveOn();
    }

    /// <summary>A car is waiting at the pump and the pump's stock cannot fill what its order still needs.</summary>
    public bool PumpCannotServe
    {
        get
        {
            var vehicle = ActiveVehicle;
            if (vehicle is not { State: CustomerVehicleState.Waiting }) return false;
            if (!fuelNozzle.Exists()) ResolveReferences();
            var pump = fuelNozzle.Exists() ? fuelNozzle!.pump : null;
            return pump.Exists() && !pump!.unlimitedFuel && pump.LitersAvailable + CustomerVehicle.CompletionTolerance < vehicle.LitersToGo;
        }
    }

    /// <summary>Waves on (sends away unpaid) a waiting car the pump cannot serve, so it no longer holds the lane; false when there is none.</summary>
    public bool TryWaveOn()
    {
        if (!PumpCannotServe) return false;
        var vehicle = ActiveVehicle!;
        World.Log.Info($"Customer {vehicle.CustomerNumber} waved on: the pump cannot fill the order.");
        vehicle.RejectAndLeave();
        return true;
    }

    public void AssignVehicle(CustomerVehicle? vehicle) => customerVehicle = vehicle;

    public void AssignVehicles(CustomerVehicle?[]? vehicles)
    {
        customerVehicles = vehicles;
        // A null or empty array replaces the pool but keeps the previous customerVehicle as the
        // fallback.
        if (vehicles is { Length: > 0 }) customerVehicle = vehicles[0];
    }

    public void AssignPoints(Transform? spawn, Transform? parking, Transform? exit)
    {
        spawnPoint = spawn;
        parkingPoint = parking;
        exitPoint = exit;
    }

    internal void ResolveReferences()
    {
        // Inactive objects are searched too, because waiting cars are hidden by deactivating them.
        if (!customerVehicle.Exists()) customerVehicle = GetComponentInChildren<CustomerVehicle>(includeInactive: true);
        // A single car becomes a pool of one. An array that has entries, even missing ones, is
        // left as assigned.
        if ((customerVehicles is null || customerVehicles.Length == 0) && customerVehicle.Exists())
            customerVehicles = [customerVehicle];
        if (!fuelNozzle.Exists()) fuelNozzle = World.Scenes.FindFirst<FuelNozzle>();
    }

    internal bool HasAnyCustomerVehicle()
    {
        ResolveReferences();
        return CountPresent() > 0 || customerVehicle.Exists();
    }

    internal CustomerVehicle? PickRandomCustomerVehicle()
    {
        ResolveReferences();
        var count = CountPresent();
        if (count == 0) return customerVehicle.Exists() ? customerVehicle : null;
        // Missing entries are skipped, not counted, so every present car has the same chance.
        var n = World.Random.Range(0, count);
        // The array cannot be null here, since a null one counts as 0 and has already returned.
        foreach (var v in customerVehicles!)
        {
            if (!v.Exists()) continue;
            // Counts down over present cars only. For A, a missing entry and B with n = 1, A
            // lowers n to 0, the gap is skipped and B is returned.
            if (n-- == 0) return v;
        }
        return null;
    }

    internal void HideInactiveVehicles(CustomerVehicle? visibleVehicle)
    {
        if (customerVehicles is null) return;
        foreach (var v in customerVehicles)
        {
            if (!v.Exists() || v == visibleVehicle) continue;
            // A car in another state may still be driving or being served, so it stays visible.
            // The chosen car is skipped above, not activated.
            if (v!.State is CustomerVehicleState.Idle or CustomerVehicleState.Finished) v.SceneObject.SetActive(false);
        }
    }

    internal void ConsumeVehicleResult()
    {
        var vehicle = ActiveVehicle;
        if (vehicle is null || !vehicle.TryConsumeResult(out var success, out var reward)) return;
        if (success)
        {
            if (till.Exists() && till != this) till!.Cash += reward;
            else Cash += reward;
            SetPaidResult(reward);
        }
        else
        {
            SetResult(vehicle.ResultWrongFuel ? WrongFuelText : UnpaidText);
        }
        if (success) World.Log.Info($"Customer {vehicle.CustomerNumber} paid {LastResultChars}.");
        else if (vehicle.ResultWrongFuel) World.Log.Info($"Customer {vehicle.CustomerNumber} left unpaid: {WrongFuelText}");
        else World.Log.Info($"Customer {vehicle.CustomerNumber} left unpaid.");
        if (exitRoadLiftGate.Exists()) exitRoadLiftGate!.OpenTemporarily();
        nextCustomerTimer = nextCustomerDelay;
        CustomerSettled?.Invoke(new CustomerResult(vehicle.CustomerNumber, success, reward, vehicle.CurrentOrder,
            vehicle.DeliveredLiters, World.Time.Time, vehicle));
    }

    private void SetResult(string text)
    {
        if (result.Length < text.Length) result = new char[text.Length];
        text.CopyTo(result);
        resultLength = text.Length;
        resultText = text;
    }

    /// <summary>"Customer {0} arrived" with the customer's number.</summary>
    private void SetArrivedResult(int number)
    {
        var line = new HudLine(result);
        line.Add("Customer ");
        line.Add(number);
        line.Add(" arrived");
        resultLength = line.Chars.Length;
        resultText = null;
    }

    /// <summary>"${0:0.00}": a dollar sign and the reward with two decimals.</summary>
    private void SetPaidResult(float reward)
    {
        var line = new HudLine(result);
        line.Add("$");
        line.Add(reward, "0.00");
        resultLength = line.Chars.Length;
        resultText = null;
    }

    internal void ApplyAutomaticFuelMode()
    {
        // In automatic mode the nozzle must never be picked up; in manual mode it always can be.
        if (!fuelNozzle.Exists()) return;
        // Applied on each Update, so switching automaticFuelFill takes effect by the next one, and
        // a canPickup value set elsewhere is overwritten.
        if (fuelNozzle!.GetComponent<HoldableItem>() is { } item) item.canPickup = !automaticFuelFill;
    }

    private int CountPresent()
    {
        if (customerVehicles is null) return 0;
        var count = 0;
        foreach (var v in customerVehicles) if (v.Exists()) count++;
        return count;
    }
}
