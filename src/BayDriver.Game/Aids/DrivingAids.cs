/*
 * Wires a level's driving aids together. The controllers of the driven vehicles go to one
 * ParkingSensors, which plays the two audio sources beside it and is read by the bars on the HUD.
 * The minimap gets the same level plus the scenery, which Yard flattens once into ground
 * rectangles, so scenery moved later would not move on the map.
 */
using System.Numerics;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;
using BayDriver.Game.Scenes.Levels;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Aids;

/// <summary>Puts the parking sensors (with their beeps and HUD bars) and the minimap into a level scene.</summary>
internal static class DrivingAids
{
    public static void AddTo(LevelScene s, SceneObject hud, LevelController level, bool truckDriven)
    {
        var scene = s.Scene;
        var driven = truckDriven ? s.Trucks : s.Cars;
        var vehicles = new VehicleController[driven.Length];
        // Each driven object must carry a VehicleController, since the sensors read every entry
        // without a null check.
        for (int i = 0; i < driven.Length; i++) vehicles[i] = driven[i].GetComponent<VehicleController>()!;

        var sounds = scene.CreateObject("SensorSounds");
        var beep = sounds.AddComponent(new AudioSource { Clip = "beep", Length = 0.09f, Volume = 0.7f });
        var tone = sounds.AddComponent(new AudioSource { Clip = "beep-steady", Loop = true, Volume = 0.55f });
        var sensors = sounds.AddComponent(new ParkingSensors { vehicles = vehicles, level = level, beep = beep, tone = tone });
        SensorBars.Build(hud, sensors);

        var map = new Minimap { level = level, yard = Yard(s), bays = s.Bays, baySizes = new Vector2[s.Bays.Length] };
        // The minimap indexes these by bay, so the array matches the scene's bays; a bay with no
        // record keeps a zero half size.
        for (int i = 0; i < s.Bays.Length && i < s.Record.Bays.Length; i++) map.baySizes[i] = s.Record.Bays[i].Size / 2f;
        scene.CreateObject("Minimap", hud).AddComponent(map).Place(UiKit.TopRight, new Vector2(-20, 92), new Vector2(212, 212));
    }

    private static (Vector2, Vector2, float, MinimapKind)[] Yard(LevelScene s)
    {
        var list = new List<(Vector2, Vector2, float, MinimapKind)>();
        foreach (var prop in s.Record.Scenery)
        {
            MinimapKind kind;
            Vector2 half;
            switch (prop.Kind)
            {
                case PropKind.Pavement:
                    kind = MinimapKind.Yard;
                    // Height is dropped: a size of (6, 1, 12) gives half extents (3, 6), across
                    // and along.
                    half = new Vector2(prop.Size.X, prop.Size.Z) / 2f;
                    break;
                case PropKind.Container or PropKind.Crate or PropKind.Barrier or PropKind.Shed:
                    kind = MinimapKind.Solid;
                    half = new Vector2(prop.Size.X, prop.Size.Z) / 2f;
                    break;
                case PropKind.ParkedCar:
                    kind = MinimapKind.Solid;
                    // The same half size the minimap gives four-wheeled vehicles, 1.8 by 4.2 m in
                    // full.
                    half = new Vector2(0.9f, 2.1f);
                    break;
                default:
                    // Other kinds of prop are left off the map.
                    continue;
            }
            var at = s.WorldPosition(prop.Place);
            // Yaw turns from degrees to the radians the minimap expects, so 90 becomes about 1.57.
            list.Add((new Vector2(at.X, at.Z), half, s.WorldYaw(prop.Place) * (MathF.PI / 180f), kind));
        }
        // Pavements first, so the solid pieces lie on them.
        list.Sort(static (a, b) => (a.Item4 == MinimapKind.Yard ? 0 : 1).CompareTo(b.Item4 == MinimapKind.Yard ? 0 : 1));
        // The sort is not stable, so only pavements before solids is certain, not the order within
        // either group.
        return [.. list];
    }
}
