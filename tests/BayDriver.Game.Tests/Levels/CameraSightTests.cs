using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Camera;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;
using BayDriver.Packages.Vehicles;
using EngineCamera = BayDriver.Engine.Rendering.Camera;

namespace BayDriver.Game.Tests.Levels;

/// <summary>
/// Each level driven on its key script, every frame: nothing stands between the chase camera
/// and the vehicle it follows (the carrier's decks and ramps, walls, containers). Before, the
/// camera sat under the upper deck or behind a ramp for seconds at a time.
/// </summary>
[Collection("Statics")]
public class CameraSightTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_camera_sees_the_vehicle_in_every_frame_of_the_level(int level)
    {
        using var h = new LevelHarness(prefs: p => p.SetInt("SlectedVehicle", 1));
        h.Load(LevelCatalog.RecordFor(level)!.Name);
        var script = new KeyScript(level);
        var camera = h.Obj("Main Camera").Transform;
        var rig = h.Obj("Camera Rig");
        var blocked = new List<string>();
        int frames = 0;
        while (h.SceneName != SceneFlow.Results && frames < 150 * 20)
        {
            script.BeforeFrame(h);
            h.Frame();
            frames++;
            if (h.SceneName != LevelCatalog.RecordFor(level)!.Name) break;
            var followed = Followed(rig);
            // The opening view looks at the way to the first bay; the chase camera's sight counts from when it takes over.
            if (followed is null || rig.GetComponent<OpeningShot>() is { IsShowing: true }) continue;
            var focus = followed.Position + Rotations.Up;
            var toCamera = camera.Position - focus;
            var body = followed.SceneObject.GetComponent<BayDriver.Engine.Physics.Rigidbody>();
            if (h.Scene.Physics.Raycast(focus, toCamera, toCamera.Length(), out var hit, body))
                blocked.Add($"{h.Engine.Clock.Time:0.00} s: {hit.Collider.SceneObject.Name} between {followed.SceneObject.Name} and the camera at {camera.Position}");
        }
        Assert.True(blocked.Count == 0, $"{blocked.Count} frames blocked:\n" + string.Join("\n", blocked.Take(12)));
        Assert.Equal(SceneFlow.Results, h.SceneName);
    }

    /// <summary>
    /// Every level's first seconds, the opening view, its glide and the chase view taking over:
    /// the camera is never inside anything solid and sees the vehicle. Level 5's opening view
    /// stood inside a container stack and showed nothing but its green wall.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_opening_view_sees_the_vehicle_from_the_open(int level)
    {
        using var h = new LevelHarness(prefs: p => p.SetInt("SlectedVehicle", 1));
        h.Load(LevelCatalog.RecordFor(level)!.Name);
        var camera = h.Obj("Main Camera").Transform;
        var rig = h.Obj("Camera Rig");
        var faults = new List<string>();
        for (int frame = 0; frame < 4f / LevelHarness.Dt; frame++)
        {
            h.Frame();
            if (Followed(rig) is not { } followed) continue;
            var eye = camera.Position;
            // A sphere that starts inside a collider meets it at once.
            if (h.Scene.Physics.SphereCast(eye, 0.1f, Rotations.Up, 0.01f, out _))
                faults.Add($"{h.Engine.Clock.Time:0.00} s: the camera at {eye} is inside something");
            var focus = followed.Position + Rotations.Up;
            var toCamera = eye - focus;
            var body = followed.SceneObject.GetComponent<BayDriver.Engine.Physics.Rigidbody>();
            if (h.Scene.Physics.Raycast(focus, toCamera, toCamera.Length(), out var hit, body))
                faults.Add($"{h.Engine.Clock.Time:0.00} s: {hit.Collider.SceneObject.Name} between {followed.SceneObject.Name} and the camera at {eye}");
        }
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults.Take(12)));
    }

    public static TheoryData<int> AllLevels() => new(Enumerable.Range(1, 15));

    /// <summary>A level opens on a view of where the first vehicle must go: its first bay is in sight, within the field of view.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_level_opens_on_a_view_of_the_first_bay(int level)
    {
        using var h = new LevelHarness(prefs: p => p.SetInt("SlectedVehicle", 1));
        var record = LevelCatalog.RecordFor(level)!;
        h.Load(record.Name);
        h.Run(1f);
        var camera = h.Obj("Main Camera").GetComponent<EngineCamera>()!;
        var eye = camera.Transform.Position;
        var bay = h.Scene.FindWithTag(Tags.CheckPoint)!.Transform.Position + new Vector3(0f, 0.3f, 0f);
        var toBay = bay - eye;
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(toBay), camera.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(off < camera.FieldOfView / 2f - 5f, $"the first bay is {off:0} degrees off the view's middle");
        Assert.False(h.Scene.Physics.Raycast(eye, toBay, toBay.Length() - 0.5f, out var hit), $"{hit.Collider?.SceneObject.Name} hides the first bay");
    }

    private static Transform? Followed(SceneObject rig) =>
        rig.GetComponent<LEVEL3CAMERA>()?.playerCar ?? rig.GetComponent<RCCAMERA>()?.playerCar ?? rig.GetComponent<TRUCKCAMERA>()?.playerCar;
}
