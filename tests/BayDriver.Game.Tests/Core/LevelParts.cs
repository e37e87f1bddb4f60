using System.Numerics;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;
using BayDriver.Packages.Traffic;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Tests.Core;

/// <summary>Scene pieces every test level needs: the HUD, panels, controls, music, vehicles and bays.</summary>
internal static class LevelParts
{
    public static void WireHud(Scene scene, LevelController level)
    {
        level.rcc = scene.CreateObject("rcc");
        level.rcc.AddComponent<DrivingControls>();
        level.timeText = scene.CreateObject("timeText").AddComponent<Label>();
        level.audio = scene.CreateObject("music").AddComponent(new AudioSource { Loop = true, Clip = "music" });
        level.pausepannel = scene.CreateObject("pausepannel");
        level.pausepannel.SetActive(false);
        level.Loading = scene.CreateObject("Loading");
        level.Loading.SetActive(false);
        level.itsSpawner = scene.CreateObject("spawner");
        level.itsSpawner.AddComponent<TrafficSpawner>();
    }

    /// <summary>The five selectable vehicles, hidden until the controller activates the chosen one.</summary>
    public static SceneObject[] Vehicles(Scene scene, bool player)
    {
        var list = new SceneObject[5];
        for (int i = 0; i < 5; i++)
        {
            list[i] = scene.CreateObject("vehicle " + i);
            list[i].Transform.Position = new Vector3(-20 - 5 * i, 0, 0);
            if (player) MakePlayerVehicle(list[i], canControl: true);
            list[i].SetActive(false);
        }
        return list;
    }

    /// <summary>Size of a car's box collider, metres.</summary>
    public static readonly Vector3 CarSize = new(1.8f, 1.4f, 4.2f);

    /// <summary>Full size of a bay's trigger volume, metres.</summary>
    public static readonly Vector3 BayVolume = new(8f, 4f, 8f);

    /// <summary>
    /// A vehicle the player can drive: a vehicle controller on a kinematic body (moved by setting
    /// its pose) with a box collider, the object tagged "Player".
    /// </summary>
    public static VehicleController MakePlayerVehicle(SceneObject obj, bool canControl)
    {
        obj.Tag = Tags.Player;
        var vc = obj.AddComponent(new VehicleController { CanControl = canControl });
        MakeMovingBox(obj, CarSize);
        return vc;
    }

    /// <summary>A kinematic body with a box collider: something trigger volumes report.</summary>
    public static void MakeMovingBox(SceneObject obj, Vector3 size)
    {
        obj.AddComponent(new Rigidbody { IsKinematic = true });
        obj.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>A trigger volume of the given full size on the object.</summary>
    public static void MakeVolume(SceneObject obj, Vector3 size) =>
        obj.AddComponent(new BoxCollider { Size = size, IsTrigger = true });

    /// <summary>A car that takes its turn: vehicle, guidance arrow and turn marker.</summary>
    public static SceneObject TurnCar(Scene scene, string name, Vector3 at, bool canControl)
    {
        var car = scene.CreateObject(name);
        car.Transform.Position = at;
        MakePlayerVehicle(car, canControl);
        var arrow = scene.CreateObject(name + " arrow", car);
        car.AddComponent(new CarFollow { arrow = arrow });
        return car;
    }

    /// <summary>A bay with its trigger volume and its (hidden, empty) gauge.</summary>
    public static T Bay<T>(Scene scene, string name, Vector3 at, Action<T, Image> wire) where T : ParkingBay, new()
    {
        var bay = scene.CreateObject(name);
        bay.Transform.Position = at;
        var gaugeObj = scene.CreateObject(name + " gauge");
        var gauge = gaugeObj.AddComponent(new Image { FillAmount = 0f, FillStyle = FillStyle.Radial });
        gaugeObj.SetActive(false);
        var component = new T();
        wire(component, gauge);
        bay.AddComponent(component);
        MakeVolume(bay, BayVolume);
        return component;
    }

    /// <summary>A row of car bays, bay i receiving car i and passing on to bay i + 1.</summary>
    public static T[] BayRow<T>(Scene scene, string name, SceneObject[] cars, Func<int, Vector3> at, Action<T>? wire = null) where T : CarBay, new()
    {
        var bays = new T[cars.Length];
        for (int i = cars.Length - 1; i >= 0; i--)
        {
            int n = i;
            var next = n + 1 < cars.Length ? bays[n + 1].SceneObject : null;
            bays[i] = Bay<T>(scene, name + " " + n, at(n), (b, g) =>
            {
                b.cars = cars;
                b.num = n;
                b.parkingImage = g;
                b.nextParkingPoint = next;
                wire?.Invoke(b);
            });
        }
        return bays;
    }

    public static Image GaugeOf(ParkingBay bay) => bay switch
    {
        Level3CarPark b => b.parkingImage,
        CarParking b => b.parkingImage,
        TruckPark b => b.parkingImage,
        TriggerController b => b.parkingImage,
        _ => throw new ArgumentException(bay.GetType().Name),
    };
}
