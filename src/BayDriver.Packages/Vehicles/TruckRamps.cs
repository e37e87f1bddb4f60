namespace BayDriver.Packages.Vehicles;

/// <summary>Which of a car carrier's rear ramps are down when it is built.</summary>
[Flags]
public enum TruckRamps
{
    None = 0,

    /// <summary>Ground to the lower deck ("Lower Ramp", 4.2 m, about 13°).</summary>
    Lower = 1,

    /// <summary>Ground to the upper deck ("Upper Ramp", 11 m, about 14.5°); it covers the lower one's place.</summary>
    Upper = 2,
}
