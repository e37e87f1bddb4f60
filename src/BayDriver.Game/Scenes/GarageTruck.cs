using BayDriver.Engine.Mathematics;

namespace BayDriver.Game.Scenes;

/// <summary>What the garage shows of one truck: its name, price, figures and colours.</summary>
public sealed record GarageTruck(
    string Name,
    int Price,
    int TopSpeedKmh,
    int PowerHp,
    int CarsCarried,
    float Handling,
    Color Cab,
    Color Trim,
    int RearAxles);
