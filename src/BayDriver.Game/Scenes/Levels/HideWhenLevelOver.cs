using BayDriver.Engine.Scenes;
using BayDriver.Game.Core;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>Hides its object once the level has ended (the pause button: a pause during the end delay would not hold).</summary>
public sealed class HideWhenLevelOver : Behaviour
{
    public LevelController level = null!;

    protected override void OnUpdate()
    {
        if (level.GameOver) SceneObject.SetActive(false);
    }
}
