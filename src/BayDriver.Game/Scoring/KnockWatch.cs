using System.Numerics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scoring;

/// <summary>
/// On a vehicle: tells the level's <see cref="RunJudge"/> of every hard knock it takes while the
/// player drives it: a contact against something standing (a wall, another vehicle, the side of
/// the carrier) at <see cref="StarRules.HardKnockSpeed"/> or more along the contact. What the
/// wheels roll on (ground, decks, ramps) has a steep normal and is not a knock, nor is a light
/// loose prop (a cone) shoved aside.
/// </summary>
public sealed class KnockWatch : Behaviour
{
    public RunJudge judge = null!;

    private VehicleController? _vehicle;

    protected override void OnCollision(Collision collision)
    {
        _vehicle ??= GetComponent<VehicleController>();
        if (_vehicle is null || !_vehicle.ReadsInput) return;
        float speed = Speed(collision);
        if (speed >= StarRules.HardKnockSpeed) judge.Knock(Name, collision.Other?.SceneObject.Name ?? "?", speed);
    }

    /// <summary>Whether a contact is a hard knock: the fastest approach along a standing contact's normal.</summary>
    public static bool IsHard(Collision collision) => Speed(collision) >= StarRules.HardKnockSpeed;

    /// <summary>
    /// The fastest approach (m/s) along the normal of a standing contact; 0 when every contact is
    /// under the wheels, or the other side is a light loose prop (a cone) rather than a wall, a
    /// vehicle or the carrier.
    /// </summary>
    public static float Speed(Collision collision)
    {
        if (collision.OtherRigidbody is { IsKinematic: false } other && other.Mass < StarRules.LightPropMass) return 0f;
        float hardest = 0f;
        var contacts = collision.Contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            var n = contacts[i].Normal;
            if (MathF.Abs(n.Y) > StarRules.FloorNormalY) continue;
            hardest = MathF.Max(hardest, MathF.Abs(Vector3.Dot(collision.RelativeVelocity, n)));
        }
        return hardest;
    }
}
