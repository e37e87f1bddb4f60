using BayDriver.Engine.Mathematics;

namespace BayDriver.Game.Scenes;

/// <summary>
/// The garage's five trucks in garage order (index 0..4 = "SlectedVehicle" 1..5). Prices are in
/// cash; a win pays 500, so truck 1 costs two wins and truck 4 sixteen.
/// </summary>
public static class GarageTrucks
{
    public static readonly GarageTruck[] All =
    [
        new("Rookie Hauler", 0, 95, 320, 3, 0.80f, Color.FromHex("#e5484d"), Color.FromHex("#ffd23f"), 2),
        new("City Carrier", 1000, 105, 380, 3, 0.75f, Color.FromHex("#2f80ed"), Color.FromHex("#f4f4f0"), 2),
        new("Road Runner", 2500, 118, 450, 4, 0.68f, Color.FromHex("#ffb020"), Color.FromHex("#30343b"), 2),
        new("Forest King", 4500, 110, 520, 4, 0.62f, Color.FromHex("#2dbb6b"), Color.FromHex("#f4f4f0"), 3),
        new("Night Titan", 8000, 125, 600, 5, 0.58f, Color.FromHex("#30343b"), Color.FromHex("#ff8c1a"), 3),
    ];

    public static int[] Prices()
    {
        var prices = new int[All.Length];
        for (int i = 0; i < All.Length; i++) prices[i] = All[i].Price;
        return prices;
    }
}
