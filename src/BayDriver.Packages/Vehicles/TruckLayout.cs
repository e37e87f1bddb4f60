using System.Numerics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// The car carrier's geometry in the truck's own frame (metres; origin on the ground under the
/// truck's middle, +z toward the cab). Cars park on the decks with their origin at a slot.
/// </summary>
public static class TruckLayout
{
    public const float FrontZ = 8.5f;
    public const float RearZ = -8.5f;
    public const float Width = 2.6f;

    /// <summary>Clear width between the side rails, and the ramps' width.</summary>
    public const float InnerWidth = 2.4f;

    public const float LowerDeckTop = 1.0f;
    public const float UpperDeckTop = 2.85f;
    public const float DeckFrontZ = 5.5f;
    public const float DeckRearZ = -8.5f;
    public const float DeckThickness = 0.15f;

    public const float LowerRampLength = 4.2f;
    public const float UpperRampLength = 11f;

    /// <summary>
    /// Height of the side rails along the decks and of the curbs along the ramps, above the
    /// surface they border: above a car's sills (0.3 m), so a car that drifts toward an edge
    /// slides along the rail instead of dropping a wheel over it.
    /// </summary>
    public const float RailHeight = 0.6f;

    /// <summary>Gap left under the ramps' low ends, so they never drag on the ground.</summary>
    public const float RampTipLift = 0.03f;

    /// <summary>Slot centres along the decks, front to back.</summary>
    public static IReadOnlyList<float> SlotZ { get; } = [3.1f, -1.5f, -6.1f];

    public static int SlotsPerDeck => SlotZ.Count;

    public static Vector3 LowerDeckSlot(int index) => new(0, LowerDeckTop, SlotZ[index]);

    public static Vector3 UpperDeckSlot(int index) => new(0, UpperDeckTop, SlotZ[index]);

    /// <summary>The ground point at the foot of a ramp, on the truck's centre line.</summary>
    public static Vector3 RampFoot(TruckRamps ramp) =>
        new(0, 0, DeckRearZ - (ramp == TruckRamps.Upper ? UpperRampLength : LowerRampLength));

    /// <summary>A point of the truck's frame in the world, for the truck as it stands now.</summary>
    public static Vector3 ToWorld(SceneObject truck, Vector3 local) => truck.Transform.TransformPoint(local);

    public static SceneObject? LowerRamp(SceneObject truck) => truck.Find("Lower Ramp");

    public static SceneObject? UpperRamp(SceneObject truck) => truck.Find("Upper Ramp");
}
