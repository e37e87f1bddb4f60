using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// Brake and reverse lights that follow the vehicle's controller: the brake lights glow while
/// the brake pedal (or the handbrake) is applied, the reverse lights while the gearbox is in
/// reverse. A vehicle nobody drives shows both dark.
/// </summary>
public sealed class VehicleLights : Behaviour
{
    private VehicleController? _controller;
    private bool _braking, _reversing;
    private bool _applied;

    public List<Shape> Brake { get; } = [];
    public List<Shape> Reverse { get; } = [];
    public Color BrakeOn { get; set; } = Color.FromHex("#ff2a1a");
    public Color BrakeOff { get; set; } = Color.FromHex("#7a1410");
    public Color ReverseOn { get; set; } = Color.White;
    public Color ReverseOff { get; set; } = Color.FromHex("#8d949c");

    /// <summary>What the lights show now.</summary>
    public bool Braking => _braking;
    public bool Reversing => _reversing;

    protected override void OnLateUpdate()
    {
        _controller ??= GetComponent<VehicleController>();
        var c = _controller;
        bool driven = c is { IsLive: true } && (c.CanControl || c.IsComputerDriven);
        var cmd = driven ? c!.LastCommand : default;
        bool braking = driven && (cmd.Brake > 0.2f || cmd.Handbrake);
        bool reversing = driven && c!.IsReversing;
        if (_applied && braking == _braking && reversing == _reversing) return;
        _applied = true;
        _braking = braking;
        _reversing = reversing;
        foreach (var s in Brake) s.Color = braking ? BrakeOn : BrakeOff;
        foreach (var s in Reverse) s.Color = reversing ? ReverseOn : ReverseOff;
    }
}
