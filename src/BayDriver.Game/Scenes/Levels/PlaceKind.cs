namespace BayDriver.Game.Scenes.Levels;

/// <summary>The places the campaign is played in; each builds its yard, its boundary and what lies beyond from shared pieces.</summary>
public enum PlaceKind
{
    /// <summary>A car park: asphalt, a low brick wall with a hedge behind it, trees beyond.</summary>
    CarPark,

    /// <summary>A port quay: concrete, a chain-link fence on the land sides, the quay edge and the water on the far side, cranes and container stacks beyond.</summary>
    PortQuay,

    /// <summary>A city street: asphalt between pavements, shop fronts all round.</summary>
    CityStreet,
}
