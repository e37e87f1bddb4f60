using BayDriver.Engine.Input;
using BayDriver.Game.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Tests.Levels;

/// <summary>A level frame with a vehicle on the move builds no garbage: physics, wheels, autopilot, cameras, HUD and GUI.</summary>
[Collection("Statics")]
public class LevelFrameAllocationTests
{
    [Theory]
    [InlineData(1, true)]   // a car backed down the carrier's ramp and driven to its bay
    [InlineData(2, true)]   // a car driven round to the ramp
    [InlineData(3, false)]  // the truck on the player's gas
    public void A_frame_of_a_level_with_a_vehicle_driving_allocates_nothing(int level, bool autopilot)
    {
        using var h = new LevelHarness(autopilot);
        h.Load(LevelCatalog.RecordFor(level)!.Name);
        if (!autopilot) h.Engine.Input.SetKey(Key.W, true);
        void Frame()
        {
            h.Frame();
            h.Engine.RunGui(h.Engine.HeadlessGui);
        }
        // Past the first second: as the vehicle first meets the pavement, the physics world grows its
        // pair lists once.
        for (int i = 0; i < 30; i++) Frame();
        var driven = h.Scene.FindObjectsOfType<VehicleController>().Single(v => v.CanControl && v.IsLive);

        // 100 frames of 1/20 s: 250 physics steps. Steady garbage shows in every frame; a lone
        // allocation in one frame may be the runtime's own (it tiers a hot method up on this
        // thread, on a busy machine late, and more than once), so a block with bytes in a single
        // frame is driven again, up to three times.
        float fastest = 0f;
        var per = new long[100];
        long bytes = 0;
        for (int block = 0; block < 4; block++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                Frame();
                per[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
                fastest = MathF.Max(fastest, MathF.Abs(driven.SpeedKmh));
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0 || per.Count(b => b > 0) > 1) break;
        }
        Assert.True(fastest > 8f, $"the vehicle drove (at most {fastest} km/h)");
        Assert.True(bytes == 0, $"{bytes} bytes; by frame: " + string.Join(", ", per.Select((b, i) => b > 0 ? $"{i}: {b}" : null).OfType<string>()));
    }
}
