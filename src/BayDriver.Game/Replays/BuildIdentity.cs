using System.Security.Cryptography;
using System.Text;

namespace BayDriver.Game.Replays;

/// <summary>
/// Which simulation this build runs: a hash of the module ids of the engine, the packages, the
/// game and the physics library. The compiler makes a module's id from its content, so the same
/// sources give the same id and any change to the code that drives a level gives another; a
/// replay plays back only under the id it was recorded with.
/// </summary>
public static class BuildIdentity
{
    private static string? s_current;

    public static string Current => s_current ??= Compute();

    private static string Compute()
    {
        var text = new StringBuilder();
        foreach (var type in (Type[])[typeof(Engine.GameEngine), typeof(Packages.Vehicles.VehicleController), typeof(BuildIdentity), typeof(Jitter2.World)])
            text.Append(type.Assembly.ManifestModule.ModuleVersionId.ToString("N")).Append(';');
        var hash = SHA256.HashData(Encoding.ASCII.GetBytes(text.ToString()));
        return "build " + Convert.ToHexStringLower(hash.AsSpan(0, 6));
    }
}
