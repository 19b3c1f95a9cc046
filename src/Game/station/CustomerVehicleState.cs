/*
 * Stages a customer's car passes through; Idle and Finished count as not in service.
 */
namespace TorvexGame.Customers;

public enum CustomerVehicleState
{
    Idle = 0,
    Arriving = 1,
    Waiting = 2,
    Leaving = 3,
    Finished = 4,
}
