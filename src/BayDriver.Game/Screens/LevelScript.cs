using System.Collections;
using System.Globalization;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Timing;
using BayDriver.Engine.UI;
using BayDriver.Game.Ads;
using BayDriver.Game.Core;

namespace BayDriver.Game.Screens;

/// <summary>
/// The level selection of the main-menu scene: opens the levels that progress has unlocked (once
/// per load of the scene), remembers the chosen level and loads its scene; Back returns to the
/// garage.
/// </summary>
public class LevelScript : Behaviour
{
    public SceneObject Vehicle = null!;
    public SceneObject Vehicle_Script = null!;
    public SceneObject Level = null!;
    public SceneObject Loading = null!;

    /// <summary>One button per level, entry 0 for level 1; each starts locked (tinted, not interactable).</summary>
    public Button[] levelButton = [];

    /// <summary>The lock image of each level button, same order and count.</summary>
    public SceneObject[] LevelLocks = [];

    /// <summary>Open levels as read on the first frame.</summary>
    public int unlockLevelNum;

    /// <summary>Says on screen that a chosen level is not in the build.</summary>
    public Notice? notice;

    protected override void OnFirstFrame()
    {
        if (Progress.GetUnlockedLevel(Prefs) == 0) Progress.SetUnlockedLevel(Prefs, 1);
        unlockLevelNum = Progress.GetUnlockedLevel(Prefs);
        unlockLevels(unlockLevelNum);
    }

    public void unlockLevels(int num)
    {
        for (int i = 0; i < num && i < levelButton.Length; i++)
        {
            var button = levelButton[i];
            // The button is the image of its own object.
            var image = button.GetComponent<Image>();
            if (image is not null) image.Color = Color.White;
            else button.Color = Color.White;
            button.Interactable = true;
            LevelLocks[i].SetActive(false);
        }
    }

    /// <summary>
    /// A level button: stores the level and loads its scene, but only a level the build has; for
    /// any other the selection stays as it is (no "Level" stored, no loading panel) and says so.
    /// </summary>
    public void ChooseLevel(int num)
    {
        string scene = SceneFlow.LevelScene(num);
        if (!Scenes.Exists(scene))
        {
            Log.Error($"Scene \"{scene}\" does not exist in this build; staying on \"{Scenes.ActiveSceneName}\".");
            notice?.Show(ScreenFlow.MissingText(scene));
            return;
        }
        SetLevelNum(num);
        LoadLevel(scene);
    }

    public void SetLevelNum(int num)
    {
        Progress.SetLevel(Prefs, num);
        Log.Info("LEVEL NUM: " + Progress.GetLevel(Prefs).ToString(CultureInfo.InvariantCulture));
    }

    public void LoadLevel(string level)
    {
        Loading.SetActive(true);
        StartRoutine(waitforLevel(level));
    }

    public void Back()
    {
        AdManager.Instance?.ShowInterstitial();
        Loading.SetActive(true);
        StartRoutine(WaitForBack());
    }

    private IEnumerator waitforLevel(string level)
    {
        yield return Wait.ForSeconds(2f);
        ScreenFlow.LoadOrStay(this, level, Loading, notice);
    }

    private IEnumerator WaitForBack()
    {
        yield return Wait.ForSeconds(1.5f);
        Vehicle.SetActive(true);
        Vehicle_Script.SetActive(true);
        Level.SetActive(false);
        Loading.SetActive(false);
    }
}
