using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Core;

namespace BayDriver.Game.Tests.Core;

/// <summary>A truck-to-park level: the five selectable trucks (all player vehicles) and the one truck bay.</summary>
internal sealed class TruckLevel
{
    public float LevelTime = 60f;

    public GameManagerTruckToPark Controller = null!;
    public TruckPark Bay = null!;
    public SceneObject[] Trucks = [];

    public static readonly Vector3 BayPosition = new(0, 0, 40);

    public void Build(Scene scene)
    {
        var level = new GameManagerTruckToPark { levelTime = LevelTime };
        LevelParts.WireHud(scene, level);
        Trucks = level.car = LevelParts.Vehicles(scene, player: true);
        Bay = LevelParts.Bay<TruckPark>(scene, "truck bay", BayPosition, (b, g) =>
        {
            b.truck = Trucks;
            b.parkingImage = g;
        });
        Controller = scene.CreateObject("level").AddComponent(level);
    }

    /// <summary>Puts the chosen truck at the bay's centre, offset along x.</summary>
    public void Park(float offset = 0f) =>
        Controller.selectedcar!.Transform.Position = BayPosition + new Vector3(offset, 0, 0);
}
