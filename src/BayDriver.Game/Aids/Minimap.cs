using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Aids;

/// <summary>
/// The top-down minimap of a level, a widget in a corner of the HUD: the yard's pavements and
/// solid pieces, the bays (the one to fill picked out), the level's vehicles and any traffic,
/// round the vehicle the player drives, which stays in the middle pointing up, so the map turns
/// as it turns. <see cref="Items"/> is the picture of this frame, in map units; the window draws it.
/// Hidden while the level is paused or over.
/// </summary>
public sealed class Minimap : UiElement
{
    /// <summary>Metres from the map's centre to its edge.</summary>
    public float radius = 30f;

    /// <summary>The yard in world terms: centre on the ground (x, z), half size (across, along), heading in radians.</summary>
    public (Vector2 Centre, Vector2 HalfSize, float Yaw, MinimapKind Kind)[] yard = [];

    public SceneObject[] bays = [];

    /// <summary>Half sizes (across, along) of <see cref="bays"/>.</summary>
    public Vector2[] baySizes = [];

    public LevelController level = null!;

    private readonly List<MinimapItem> _items = [];
    private readonly List<VehicleController> _vehicles = [];
    private int _vehiclesVersion = -1;
    private Vector2 _centre;
    private float _heading;

    // The cosine and sine of the heading, worked out when it is set.
    private float _cos = 1f, _sin;

    /// <summary>What to draw this frame, bottom to top (yard, bays, vehicles, the driven one last).</summary>
    public IReadOnlyList<MinimapItem> Items => _items;

    /// <summary>Heading of the driven vehicle, radians clockwise from the world's +z (north on the map turns by minus this).</summary>
    public float Heading => _heading;

    /// <summary>Where the driven vehicle stands on the ground this frame (world x, z): the map's centre.</summary>
    public Vector2 Centre => _centre;

    /// <summary>A point on the ground in map units round the driven vehicle (x right, y ahead).</summary>
    public Vector2 ToMap(Vector3 world)
    {
        float dx = world.X - _centre.X, dz = world.Z - _centre.Y;
        float c = _cos, s = _sin;
        // right = (cos h, −sin h), forward = (sin h, cos h) on the ground (x, z).
        return new Vector2(dx * c - dz * s, dx * s + dz * c) / radius;
    }

    // The lists sized for the whole map at the load, so no frame grows them.
    protected override void OnSceneReady()
    {
        RefreshVehicles();
        _items.EnsureCapacity(yard.Length + bays.Length + _vehicles.Capacity + 1);
    }

    private void RefreshVehicles()
    {
        var scene = Scene;
        if (_vehiclesVersion == scene.VersionOf<VehicleController>()) return;
        _vehiclesVersion = scene.VersionOf<VehicleController>();
        scene.FindObjectsOfType(_vehicles, includeInactive: true);
        _vehicles.Capacity = Math.Max(_vehicles.Capacity, 2 * _vehicles.Count);
    }

    protected override void OnLateUpdate()
    {
        _items.Clear();
        if (level.GamePause || level.GameOver) return;
        RefreshVehicles();
        VehicleController? driven = null;
        foreach (var v in _vehicles)
            if (v.ReadsInput && v.SceneObject.ActiveInHierarchy) { driven = v; break; }
        if (driven is null && level.selectedcar is { } selected) driven = selected.GetComponent<VehicleController>();
        if (driven is null) return;
        var t = driven.Transform;
        var f = t.Forward;
        _centre = new Vector2(t.Position.X, t.Position.Z);
        _heading = MathF.Atan2(f.X, f.Z);
        _cos = MathF.Cos(_heading);
        _sin = MathF.Sin(_heading);

        foreach (var (centre, half, yaw, kind) in yard) Add(kind, new Vector3(centre.X, 0, centre.Y), half, yaw);
        for (int i = 0; i < bays.Length; i++)
        {
            var bay = bays[i].Transform;
            Add(bays[i].ActiveSelf ? MinimapKind.ActiveBay : MinimapKind.Bay, bay.Position, baySizes[i], Yaw(bay.Forward));
        }
        foreach (var v in _vehicles)
        {
            if (v == driven || !v.SceneObject.ActiveInHierarchy) continue;
            Add(v.IsComputerDriven ? MinimapKind.Traffic : MinimapKind.Vehicle, v.Transform.Position, HalfSizeOf(v), Yaw(v.Transform.Forward));
        }
        Add(MinimapKind.Driven, t.Position, HalfSizeOf(driven), _heading);
    }

    /// <summary>The item of the bay to fill, if it is on the map this frame.</summary>
    public MinimapItem? ActiveBay
    {
        get
        {
            foreach (var item in _items)
                if (item.Kind == MinimapKind.ActiveBay) return item;
            return null;
        }
    }

    private void Add(MinimapKind kind, Vector3 world, Vector2 half, float yaw)
    {
        var at = ToMap(world);
        var size = half / radius;
        // Off the map by more than its own size: not drawn.
        float reach = MathF.Max(size.X, size.Y);
        if (kind != MinimapKind.Driven && (MathF.Abs(at.X) > 1.5f + reach || MathF.Abs(at.Y) > 1.5f + reach)) return;
        _items.Add(new MinimapItem(kind, at, size, yaw - _heading));
    }

    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    // Cars (four wheels) are about 1.8 × 4.2 m, the carriers (more) about 2.6 × 12.
    private static Vector2 HalfSizeOf(VehicleController v) => v.Wheels.Count > 4 ? new Vector2(1.3f, 6f) : new Vector2(0.9f, 2.1f);
}
