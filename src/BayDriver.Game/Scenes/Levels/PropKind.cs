namespace BayDriver.Game.Scenes.Levels;

/// <summary>The set pieces a level places round its play area.</summary>
public enum PropKind
{
    /// <summary>A flat asphalt or concrete area (Size x by z; y is ignored).</summary>
    Pavement,

    /// <summary>A painted line lying on a pavement (Size x by z).</summary>
    Stripe,

    /// <summary>A painted parking space outline, empty (Size: width, ignored, length).</summary>
    ParkingSpace,

    /// <summary>A parked car for show, solid (Size ignored; the colour is its body).</summary>
    ParkedCar,

    /// <summary>A shipping container, solid.</summary>
    Container,

    /// <summary>A stack of crates or a block, solid.</summary>
    Crate,

    /// <summary>A concrete barrier, solid.</summary>
    Barrier,

    /// <summary>A traffic cone, loose: vehicles knock it over (Size ignored).</summary>
    Cone,

    /// <summary>A tree (Size.Y is its height).</summary>
    Tree,

    /// <summary>A lamp post.</summary>
    Lamp,

    /// <summary>A workshop with an open front (Size: width, height, depth), solid walls.</summary>
    Shed,

    /// <summary>A short post that stops vehicles, solid (Size ignored).</summary>
    Bollard,

    /// <summary>A concrete planter with a shrub, solid (Size: width, height, length).</summary>
    Planter,

    /// <summary>A raised kerb a vehicle can climb (Size: width, height, length), its top solid.</summary>
    Kerb,

    /// <summary>A shop front building, solid (Size: width, height, depth; the front faces −z).</summary>
    Building,

    /// <summary>A wall along its length (Size: length x, height, thickness z), solid.</summary>
    Wall,
}
