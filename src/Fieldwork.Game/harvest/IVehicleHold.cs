/// <summary>A loop on the harvest vehicle that can hold the vehicle still (its unloading sequences).</summary>
public interface IVehicleHold
{
    /// <summary>True while the loop holds the vehicle with its damping; nothing else may change that damping then.</summary>
    bool HoldsVehicle { get; }
}
