using System.Numerics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scoring;

/// <summary>
/// On a vehicle: tells the level's <see cref="RunJudge"/> of every hard knock it takes while the
/// player drives it: a contact against something standing (a wall, another vehicle, the side of
/// the carrier) at <see cref="StarRules.HardKnockSpeed"/> or more along the contact. What the
/// wheels roll on (ground, decks, ramps) has a steep normal and is not a knock.
/// </summary>
public sealed class KnockWatch : Behaviour
{
    public RunJudge judge = null!;

    private VehicleController? _vehicle;

    protected override void OnCollision(Collision collision)
    {
        _vehicle ??= GetComponent<VehicleController>();
        if (_vehicle is null || !_vehicle.ReadsInput) return;
        if (IsHard(collision)) judge.Knock();
    }

    /// <summary>Whether a contact is a hard knock: the fastest approach along a standing contact's normal.</summary>
    public static bool IsHard(Collision collision)
    {
        float hardest = 0f;
        var contacts = collision.Contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            var n = contacts[i].Normal;
            if (MathF.Abs(n.Y) > StarRules.FloorNormalY) continue;
            hardest = MathF.Max(hardest, MathF.Abs(Vector3.Dot(collision.RelativeVelocity, n)));
        }
        return hardest >= StarRules.HardKnockSpeed;
    }
}
