/*
 * Checks how key, gamepad and on-screen input reaches a vehicle, and what can cut it off. Most
 * tests start from CarWithControls, set state on the fixture's Input, step the engine and read the
 * car's position, steering or sound. Input stays set until a test changes it, so a key or pointer
 * counts as held for all the steps in between. The on-screen buttons are pressed through their
 * screen rectangles, as a real pointer would, and the camera button by name.
 */
using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Packages.Tests;

public class InputTests
{
    /// <summary>
    /// Runs one second before returning, so the car has settled on the ground and its position can
    /// be read as distance from the origin.
    /// </summary>
    private static (DrivingFixture f, VehicleController car, DrivingControls controls) CarWithControls()
    {
        VehicleController car = null!;
        DrivingControls controls = null!;
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            car = DrivingFixture.Car(scene, Vector3.Zero);
            controls = DrivingControls.Create(scene);
        });
        f.Seconds(1);
        return (f, car, controls);
    }

    /// <summary>
    /// Each gate is paired with whether the car should still move. "nothing" has no case in the
    /// switch and leaves the setup untouched as the control; the last row proves that hiding the
    /// controls is not permanent.
    /// </summary>
    public static TheoryData<string, bool> Gates => new()
    {
        { "nothing", true },
        { "controls hidden", false },
        { "flag cleared", false },
        { "controller disabled", false },
        { "controls hidden, then shown", true },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Only_a_flagged_enabled_vehicle_with_its_controls_shown_reads_input(string gate, bool moves)
    {
        var (f, car, controls) = CarWithControls();
        switch (gate)
        {
            case "controls hidden": controls.SceneObject.SetActive(false); break;
            case "flag cleared": car.CanControl = false; break;
            case "controller disabled": car.Enabled = false; break;
            case "controls hidden, then shown":
                controls.SceneObject.SetActive(false);
                controls.SceneObject.SetActive(true);
                break;
        }
        f.Input.SetKey(Key.W, true);
        // Steering is applied along with the gas, so the car leaves in a curve. That is why the
        // distance is measured as the length of its position and not along z alone.
        f.Input.GamepadSteer = 0.5f;
        f.Seconds(2);
        float travelled = car.Transform.Position.Length();
        if (moves) Assert.True(travelled > 3f, $"moved only {travelled} m");
        else
        {
            // Being blocked means more than not accelerating: the car must stay within 2 cm, be
            // held, and report that it reads no input.
            Assert.True(travelled < 0.02f, $"moved {travelled} m");
            Assert.True(car.IsHeld);
            Assert.False(car.ReadsInput);
        }
    }

    [Fact]
    public void A_car_ignores_input_while_another_holds_the_flag()
    {
        VehicleController a = null!, b = null!;
        var f = new DrivingFixture(scene =>
        {
            DrivingFixture.Flat(scene);
            a = DrivingFixture.Car(scene, Vector3.Zero);
            b = DrivingFixture.Car(scene, new Vector3(6, 0, 0), control: false);
        });
        // The arrow key stands in for W here, so this also covers the second key for the gas.
        f.Input.SetKey(Key.Up, true);
        f.Seconds(2);
        Assert.True(a.Transform.Position.Z > 3f);
        Assert.InRange(b.Transform.Position.Z, -0.02f, 0.02f);
    }

    [Theory]
    [InlineData("Gas", 1)]
    [InlineData("Brake", -1)]
    public void Holding_an_on_screen_pedal_drives(string button, int direction)
    {
        var (f, car, controls) = CarWithControls();
        var b = button == "Gas" ? controls.GasButton! : controls.BrakeButton!;
        var rect = f.Engine.Ui.ScreenRect(b);
        // Presses the middle of the button and keeps the pointer down through the two seconds that
        // follow.
        f.Input.SetPointer(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), true);
        f.Seconds(2);
        // Multiplying by the direction lets one check serve both rows: a car that backed up to z =
        // -1.5 gives -1.5 * -1 = 1.5, which passes. From a standstill the brake pedal drives
        // backward.
        Assert.True(car.Transform.Position.Z * direction > 1f, $"at {car.Transform.Position}");
        f.Input.SetPointer(Vector2.Zero, false);
    }

    [Fact]
    public void Holding_the_right_button_steers_right()
    {
        var (f, car, controls) = CarWithControls();
        var rect = f.Engine.Ui.ScreenRect(controls.RightButton!);
        // A point just inside the corner is enough; the press need not be in the middle of the
        // button.
        f.Input.SetPointer(new Vector2(rect.X + 5, rect.Y + 5), true);
        f.Steps(20);
        // Steering eases in, so full lock is checked after 20 steps, to one decimal place.
        Assert.Equal(car.Tuning.MaxSteerAngle, car.SteerAngle, 1);
    }

    [Fact]
    public void The_change_camera_button_cycles_the_first_truck_camera()
    {
        FakeTruckCamera first = null!, second = null!;
        var f = new DrivingFixture(scene =>
        {
            // Creation order matters: the button must reach Cam A, made first, and leave Cam B
            // alone.
            first = scene.CreateObject("Cam A").AddComponent(new FakeTruckCamera());
            second = scene.CreateObject("Cam B").AddComponent(new FakeTruckCamera());
            DrivingControls.Create(scene);
        });
        Assert.True(f.Engine.Ui.ClickByName("ChangeCamera"));
        f.Steps(1);
        Assert.Equal(1, first.Changes);
        Assert.Equal(0, second.Changes);
    }

    [Fact]
    public void Engine_sound_plays_for_the_driven_vehicle_and_its_pitch_follows_speed()
    {
        var (f, car, _) = CarWithControls();
        var sound = car.GetComponent<BayDriver.Engine.Audio.AudioSource>()!;
        Assert.True(sound.IsPlaying);
        // Read while the car stands still, as the base that the pitch after four seconds of gas is
        // compared with.
        float idle = sound.Pitch;
        f.Input.SetKey(Key.W, true);
        f.Seconds(4);
        Assert.True(sound.Pitch > idle + 0.3f, $"pitch {idle} → {sound.Pitch}");
        car.CanControl = false;
        // One step after the flag is cleared the sound must already have stopped.
        f.Steps(1);
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void Controls_fade_out_while_the_keyboard_drives_yet_stay_live_and_return_for_the_pointer()
    {
        var (f, car, controls) = CarWithControls();
        var fade = controls.GetComponent<DrivingControlsFade>()!;
        var gas = controls.GasButton!;
        // The button's own alpha is noted before anything fades, because the controls must come
        // back to this value, which need not be 1.
        float shownAlpha = gas.Color.A;
        Assert.Equal(1f, fade.Opacity);

        f.Input.SetKey(Key.W, true);
        f.Seconds(1);
        Assert.Equal(0f, fade.Opacity);
        Assert.Equal(0f, gas.Color.A);
        // Faded, not hidden: the controls still gate the input, and the car still drives.
        Assert.True(controls.IsLive && gas.IsLive);
        Assert.True(car.ReadsInput);
        Assert.True(car.SpeedKmh > 5f, $"speed {car.SpeedKmh}");

        // Let go: they come back after a pause; a touch of the pointer brings them back at once.
        f.Input.SetKey(Key.W, false);
        // ReturnAfter covers the pause before the controls come back, and the extra half second
        // leaves time for them to fade in fully.
        f.Seconds(DrivingControlsFade.ReturnAfter + 0.5f);
        Assert.Equal(1f, fade.Opacity);
        Assert.Equal(shownAlpha, gas.Color.A, 4);
        // Steering counts as keyboard driving too, so the fade does not depend on the gas key.
        f.Input.SetKey(Key.D, true);
        f.Seconds(1);
        Assert.Equal(0f, fade.Opacity);
        f.Input.SetKey(Key.D, false);
        // The pointer is placed but not pressed, and that must be enough to bring the controls
        // back within half a second.
        f.Input.SetPointer(new Vector2(5, 5), false);
        f.Seconds(0.5f);
        Assert.Equal(1f, fade.Opacity);
    }
}
