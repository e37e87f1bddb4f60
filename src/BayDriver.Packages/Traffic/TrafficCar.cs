using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Packages.Traffic;

/// <summary>
/// One ambient car on its loop: each physics step it moves on along the loop at its speed, easing
/// up to the loop's speed and braking to a stop while a vehicle stands in its way or is about to
/// cross it, the player's own car waiting at the kerb to pull across included. Its pose is the middle of a short chord of the loop, so corners are driven round.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    /// <summary>Half the chord that sets the pose, metres: how much a corner is rounded.</summary>
    private const float ChordHalf = 1.6f;

    private const float Accel = 1.6f;
    private const float Brake = 5f;

    /// <summary>How far ahead of its front the car looks for a vehicle in its way, metres.</summary>
    public const float LookAhead = 6.5f;

    /// <summary>Seconds ahead a moving vehicle's course is projected when judging whether it is about to cross.</summary>
    private const float Foresight = 2.5f;

    /// <summary>From the car's origin to its nose, metres.</summary>
    private const float Front = 2.1f;

    /// <summary>Room kept between a car waiting for another's course and that course's middle: half a car's width and a little.</summary>
    private const float Clearance = 1.4f;

    /// <summary>The least speed the player's own car is judged to move at toward what its nose points at, m/s.</summary>
    private const float PullAway = 3f;

    /// <summary>Points the projected course is checked at, spaced closer than a car's width at a brisk speed.</summary>
    private const int ForesightSteps = 5;

    /// <summary>After waiting this long the car gives way only to what is in its way now, not to what might come.</summary>
    private const float Patience = 4f;

    public TrafficLoop Loop { get; set; } = null!;

    /// <summary>Metres along the loop from its first point.</summary>
    public float Distance { get; set; }

    public float Speed { get; private set; }

    public TrafficSpawner Spawner { get; set; } = null!;

    /// <summary>Seconds waited so far at the current stop.</summary>
    public float Waited { get; private set; }

    /// <summary>Where the car is now on the ground, and which way it faces.</summary>
    public (Vector3 Position, Vector3 Forward) Pose(float distance)
    {
        var behind = Loop.PointAt(distance - ChordHalf);
        var ahead = Loop.PointAt(distance + ChordHalf);
        var forward = ahead - behind;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        return ((behind + ahead) / 2f, forward);
    }

    /// <summary>Sets the car's object on the loop at <paramref name="distance"/>.</summary>
    public void PlaceAt(float distance)
    {
        Distance = distance;
        var (position, forward) = Pose(distance);
        Transform.SetPositionAndRotation(position, Rotations.LookRotation(forward, Vector3.UnitY));
    }

    protected override void OnFixedStep()
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        bool blocked = InTheWay(Waited < Patience);
        float target = blocked ? 0f : Loop.Speed;
        Speed = Speed < target ? MathF.Min(target, Speed + Accel * dt) : MathF.Max(target, Speed - Brake * dt);
        // Once it has given up waiting it keeps going until back at speed, not stopping again a step on.
        Waited = Speed < 0.05f && blocked ? Waited + dt : Waited >= Patience && Speed < 0.9f * Loop.Speed ? Waited : 0f;
        if (Speed > 0f) PlaceAt(Distance + Speed * dt);
    }

    /// <summary>
    /// True when a vehicle's body stands in the lane ahead, or (with <paramref name="foresight"/>)
    /// when a moving vehicle's course will bring it there shortly.
    /// </summary>
    private bool InTheWay(bool foresight)
    {
        var (position, forward) = Pose(Distance);
        var right = new Vector3(forward.Z, 0, -forward.X);
        foreach (var v in Spawner.Vehicles)
        {
            if (v.SceneObject == SceneObject || !v.SceneObject.ActiveInHierarchy || v.IsDestroyed) continue;
            var t = v.Transform;
            var vf = t.Forward;
            vf.Y = 0;
            float half = MathF.Max(2.1f, 0.76f * v.Wheelbase);
            var centre = t.Position;
            if (Ahead(position, forward, right, centre, vf, half, Front - 0.3f)) return true;
            if (!foresight || v.IsComputerDriven || v.Body is not { } rb) continue;
            var velocity = rb.Velocity;
            velocity.Y = 0;
            // The car the player drives is judged as pulling away at least at a walking pace the way
            // its nose points, so a car waiting to cross is let out instead of cut up as it starts. Not
            // on autopilot: that waits for the traffic itself, and both waiting would only stall them.
            if (v.CanControl && !v.OnAutopilot && !v.IsReversing && vf.LengthSquared() > 1e-6f && Vector3.Dot(velocity, Vector3.Normalize(vf)) > -0.2f && velocity.LengthSquared() < PullAway * PullAway)
                velocity = Vector3.Normalize(vf) * PullAway;
            if (velocity.LengthSquared() < 0.25f) continue;
            // A course that comes into the lane nearer than the car can stop short of it is left to
            // the car's going on through: braking then would only leave its nose in the way.
            float stopShort = Front + Clearance + (Speed * Speed / (2f * Brake));
            // Along the whole course, not just where it ends: a car crossing the lane would otherwise
            // be projected past it and the lane judged clear while it drives straight across.
            for (int k = 1; k <= ForesightSteps; k++)
                if (Ahead(position, forward, right, centre + velocity * (Foresight * k / ForesightSteps), vf, half, stopShort)) return true;
        }
        return false;
    }

    /// <summary>Whether a body of half length <paramref name="half"/> about <paramref name="centre"/> reaches into the lane ahead.</summary>
    private static bool Ahead(Vector3 position, Vector3 forward, Vector3 right, Vector3 centre, Vector3 axis, float half, float near)
    {
        // Points along the other body's length, close enough that none slips through the lane between them.
        int n = (int)MathF.Ceiling(half / 1.5f);
        for (int k = -n; k <= n; k++)
        {
            var p = centre + axis * (half * k / n) - position;
            float along = Vector3.Dot(p, forward);
            float across = MathF.Abs(Vector3.Dot(p, right));
            if (along > near && along < Front + LookAhead && across < 2.1f) return true;
        }
        return false;
    }
}
