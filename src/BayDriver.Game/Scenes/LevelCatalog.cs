using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Scenes;

/// <summary>
/// The builders of the level scenes "lvl 1" … "lvl 15". A level without a builder is not in the
/// build: choosing it logs that its scene does not exist and the menu stays.
/// </summary>
public static class LevelCatalog
{
    public const int LevelCount = 15;

    /// <summary>The builder of level <paramref name="level"/> (1..15), or null while it is not made.</summary>
    public static Action<Scene>? BuilderFor(int level) => level switch
    {
        _ => null,
    };
}
