using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.ProvingGround;

/// <summary>
/// Logs the reports of the trigger volume on its object: each enter, the first stay, and each
/// exit with the number of stays in between (a stay comes every physics step).
/// </summary>
public sealed class TriggerLogger : Behaviour
{
    private readonly Dictionary<Collider, int> _stays = [];

    public int Enters { get; private set; }
    public int Stays { get; private set; }
    public int Exits { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        Enters++;
        _stays[other] = 0;
        Log.Info($"Trigger '{Name}': enter '{other.Name}'");
    }

    protected override void OnTriggerStay(Collider other)
    {
        Stays++;
        _stays.TryGetValue(other, out int n);
        if (n == 0) Log.Info($"Trigger '{Name}': stay '{other.Name}'");
        _stays[other] = n + 1;
    }

    protected override void OnTriggerExit(Collider other)
    {
        Exits++;
        _stays.Remove(other, out int n);
        Log.Info($"Trigger '{Name}': exit '{other.Name}' after {n} stays");
    }
}
