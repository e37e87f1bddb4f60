using System.Numerics;
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Game.Core;

/// <summary>
/// The gauge every bay shares. While a collider tagged "Player" stays in the bay's trigger volume
/// closer to the bay's centre than the threshold, the gauge fills at the bay's rate per second of
/// game time; out of range, or on leaving, it empties and hides. A full gauge completes the bay
/// (except on a bay that only shows the gauge). Each report is handled on its own: a vehicle
/// with several near "Player" colliders fills faster, and a far one empties the gauge.
/// </summary>
public abstract class ParkingBay : Behaviour
{
    /// <summary>The bay's fill gauge (its <c>parkingImage</c>).</summary>
    protected abstract Image Gauge { get; }

    /// <summary>Scene units; the reporting collider's object must be nearer than this to the bay's centre.</summary>
    protected virtual float DistanceThreshold => 1f;

    /// <summary>Fill per second of game time.</summary>
    protected virtual float FillRate => 0.3f;

    /// <summary>False for a gauge-only bay: no log lines, and a full gauge triggers nothing.</summary>
    protected virtual bool Completes => true;

    /// <summary>Whether a collider leaving with this tag empties and hides the gauge.</summary>
    protected virtual bool ResetsOnExit(string tag) => tag == Tags.Player;

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.SceneObject;
        if (!body.CompareTag(Tags.Player)) return;
        if (Completes) Log.Info("PLAYER FOUND!!!");
        var gauge = Gauge;
        float distance = Vector3.Distance(body.Transform.Position, Transform.Position);
        if (!(distance < DistanceThreshold))
        {
            Hide(gauge);
            return;
        }
        if (Completes) Log.Info("DISTANCE");
        if (!gauge.SceneObject.ActiveSelf) gauge.SceneObject.SetActive(true);
        // Inside a physics step the clock reads the fixed step of game time, so the fill follows
        // the time scale and nearly stops while the level is paused.
        gauge.FillAmount += Time.DeltaTime * FillRate;
        if (!Completes || gauge.FillAmount < 1f) return;
        Log.Info("FILL AMOUNT");
        OnGaugeFull();
        gauge.SceneObject.SetActive(false);
        Wait();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (ResetsOnExit(other.SceneObject.Tag)) Hide(Gauge);
    }

    /// <summary>The bay's own step on a full gauge, before the gauge is hidden; none by default.</summary>
    protected virtual void OnGaugeFull() { }

    /// <summary>The bay's completion, run at once when its gauge is full.</summary>
    protected virtual void Wait() { }

    /// <summary>The last steps of a car bay's completion: the next bay on, this one off for good.</summary>
    protected void PassToNextBay(SceneObject? nextParkingPoint)
    {
        nextParkingPoint?.SetActive(true);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// The level controller a bay reports to, when it belongs to this scene; a bay placed in a
    /// scene of another mode would find none, or one left over from an earlier scene, and says so.
    /// </summary>
    protected T? ControllerHere<T>(T? controller) where T : LevelController
    {
        if (controller is not null && !controller.IsDestroyed && controller.Scene == Scene) return controller;
        Log.Error($"{GetType().Name} on '{Name}': no {typeof(T).Name} in this scene; the filled bay is not counted.");
        return null;
    }

    private static void Hide(Image gauge)
    {
        gauge.SceneObject.SetActive(false);
        gauge.FillAmount = 0f;
    }
}
