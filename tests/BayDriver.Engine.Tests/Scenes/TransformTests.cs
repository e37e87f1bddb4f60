/*
 * Checks how world and local poses follow from each other when an object gets or loses a parent,
 * and how points and directions convert. TruckAndCar supplies the shared starting pose, a truck
 * turned by 90° and an unturned car, both without a parent, and Near compares vectors within a
 * small tolerance.
 */
using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Angles go through the same distance check, so 270 and -90 count as different and the
    /// expected values must use the range the transform reports.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static (SceneObject Truck, SceneObject Car) TruckAndCar()
    {
        SceneObject truck = null!, car = null!;
        TestEngine.WithScene(s =>
        {
            truck = s.CreateObject("truck");
            truck.Transform.Position = new Vector3(10, 0, 5);
            truck.Transform.EulerAngles = new Vector3(0, 90, 0);
            car = s.CreateObject("car");
            car.Transform.Position = new Vector3(10, 2, 8);
        });
        return (truck, car);
    }

    [Fact]
    public void Setting_a_parent_keeping_the_world_pose_recomputes_the_local_pose()
    {
        var (truck, car) = TruckAndCar();
        car.SetParent(truck, keepWorldPose: true);
        Near(new Vector3(10, 2, 8), car.Transform.Position);
        Near(Vector3.Zero, car.Transform.EulerAngles);
        // 3 m ahead in the world is 3 m to the truck's left, its yaw being 90°.
        Near(new Vector3(-3, 2, 0), car.Transform.LocalPosition);
        // World yaw 0 minus the truck's 90 is -90, reported as 270.
        Near(new Vector3(0, 270, 0), car.Transform.LocalEulerAngles);

        truck.Transform.Position += new Vector3(0, 0, 1);
        Near(new Vector3(10, 2, 9), car.Transform.Position);
    }

    [Fact]
    public void Setting_a_parent_without_keeping_the_world_pose_keeps_the_local_pose()
    {
        var (truck, car) = TruckAndCar();
        car.SetParent(truck, keepWorldPose: false);
        Near(new Vector3(10, 2, 8), car.Transform.LocalPosition);
        // Local (10, 2, 8) turned by the truck's 90° yaw: x ← z, z ← −x.
        Near(new Vector3(10 + 8, 2, 5 - 10), car.Transform.Position);
        Near(truck.Transform.Forward, car.Transform.Forward);

        // With no parent, local and world pose are the same, so the car now holds by itself the
        // yaw of 90 it had taken from the truck.
        car.SetParent(null, keepWorldPose: true);
        Near(new Vector3(18, 2, -5), car.Transform.Position);
        Near(new Vector3(0, 90, 0), car.Transform.EulerAngles);
    }

    [Fact]
    public void World_and_local_points_and_directions_convert_both_ways()
    {
        var (truck, _) = TruckAndCar();
        var t = truck.Transform;
        Near(new Vector3(1, 0, 0), t.Forward);
        // World +x is the truck's forward, world +z its left.
        Near(new Vector3(0, 0, 1), t.InverseTransformDirection(Vector3.UnitX));
        Near(new Vector3(-1, 0, 0), t.InverseTransformDirection(Vector3.UnitZ));
        // A point also takes in the position: 4 to the truck's left is world +z, so z is 5 + 4 =
        // 9.
        Near(new Vector3(10, 0, 9), t.TransformPoint(new Vector3(-4, 0, 0)));
        Near(new Vector3(-4, 0, 0), t.InverseTransformPoint(new Vector3(10, 0, 9)));
    }
}
