/*
 * Runs the garage through the preferences store, which holds the cash, one ownership flag per
 * vehicle and the selected vehicle. Activation resets the display, the arrows move vehicleIndex,
 * and the per-frame refresh reads the store again to set the lock picture, the buttons and the
 * cash label. Choosing an owned vehicle leads to the level panel and going back leads to the menu,
 * both through a timed loading panel. A locked vehicle opens the unlock prompt, whose confirmation
 * runs the purchase.
 */
using System.Collections;
using System.Globalization;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.Timing;
using BayDriver.Engine.UI;
using BayDriver.Game.Ads;
using BayDriver.Game.Core;

namespace BayDriver.Game.Screens;

/// <summary>
/// The garage of the main-menu scene: steps through the five vehicles, sells locked ones for cash
/// and records the chosen one for the next level. Lives on <see cref="Vehicle_Script"/>; every
/// activation of that object brings the garage back to vehicle 0.
/// </summary>
public class VehicleScript : Behaviour
{
    public SceneObject Menu = null!;
    public SceneObject Vehicle = null!;
    public SceneObject Vehicle_Script = null!;
    public SceneObject Level = null!;
    public SceneObject Loading = null!;

    /// <summary>Entry 0 steps right (next vehicle), entry 1 left (previous).</summary>
    public Button[] Arrows = [];
    /// <summary>
    /// Cars, specs and prices are parallel: vehicleIndex picks from all three, so they need the
    /// same order and an entry for each vehicle.
    /// </summary>
    public SceneObject[] Cars = [];
    public SceneObject[] specs = [];
    public int[] prices = [];
    public SceneObject lockedImage = null!;
    public int vehicleIndex;

    /// <summary>Price of the shown vehicle, "1500$".</summary>
    public Label Cash = null!;

    /// <summary>The player's cash.</summary>
    public Label Earning = null!;
    /// <summary>
    /// Shown when BuyButton does not sell; Unlock is the prompt that Next opens for a locked
    /// vehicle.
    /// </summary>
    public SceneObject BuyPannel = null!;
    public SceneObject Unlock = null!;

    /// <summary>Interactable exactly while the shown vehicle is locked (the buy button).</summary>
    public Button backbtt = null!;

    /// <summary>Interactable exactly while the shown vehicle is owned.</summary>
    public Button SelectButton = null!;

    private const int LastIndex = Progress.VehicleCount - 1;

    // The ownership keys, made once: the refresh reads one every frame.
    private static readonly string[] CarKeys = [.. Enumerable.Range(0, Progress.VehicleCount).Select(Progress.CarKey)];

    // The cash label is re-formatted only when the cash changes (no text garbage every frame).
    private int _shownEarning = int.MinValue;

    protected override void OnFirstFrame() => AdManager.Instance?.RequestBannerAdMainMenu();

    protected override void OnEnable()
    {
        // The stored selection counts from 1 while vehicleIndex counts from 0. Back does not write
        // it, so leaving that way keeps vehicle 1 selected.
        Progress.SetSelectedVehicle(Prefs, 1);
        Arrows[1].Interactable = false;
        Arrows[0].Interactable = true;
        Deactivateall();
        vehicleIndex = 0;
        specs[0].SetActive(true);
        Cars[0].SetActive(true);
        Cash.Text = Price(0);
        // Next reads this flag and makes no exception for index 0, so the first vehicle must be
        // stored as owned.
        Prefs.SetInt(CarKeys[0], 1);
    }

    protected override void OnUpdate()
    {
        CheckLocks();
        int cash = Progress.GetTotalEarning(Prefs);
        // The starting int.MinValue differs from any ordinary cash amount, so the first update
        // fills the label.
        if (cash != _shownEarning)
        {
            _shownEarning = cash;
            Earning.Text = cash.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void CheckLocks()
    {
        if (Prefs.GetInt(CarKeys[vehicleIndex]) != 0) OwnedLook();
        else LockedLook();
        // The first vehicle shows as owned whatever its flag says.
        if (vehicleIndex == 0) OwnedLook();
    }

    /// <summary>
    /// The loop runs to the length of Cars but also indexes specs, so specs must not be shorter.
    /// </summary>
    public void Deactivateall()
    {
        for (int i = 0; i < Cars.Length; i++)
        {
            Cars[i].SetActive(false);
            specs[i].SetActive(false);
        }
    }

    /// <summary>
    /// Stops at index 0. Stepping from 1 to 0 turns the left arrow off and the right arrow on.
    /// </summary>
    public void LeftButtonFun()
    {
        Deactivateall();
        if (vehicleIndex > 0) vehicleIndex--;
        ShowCurrent();
        Arrows[0].Interactable = true;
        Arrows[1].Interactable = vehicleIndex != 0;
    }

    public void RightButtonFun()
    {
        Deactivateall();
        if (vehicleIndex < LastIndex) vehicleIndex++;
        ShowCurrent();
        Arrows[1].Interactable = true;
        Arrows[0].Interactable = vehicleIndex != LastIndex;
    }

    public void BuyButton()
    {
        int cash = Progress.GetTotalEarning(Prefs);
        int price = prices[vehicleIndex];
        // Cash equal to the price is enough: 1500 buys a 1500 vehicle and leaves 0.
        if (Prefs.GetInt(CarKeys[vehicleIndex]) == 0 && cash >= price)
        {
            Progress.SetTotalEarning(Prefs, cash - price);
            Prefs.SetInt(CarKeys[vehicleIndex], 1);
            OwnedLook();
        }
        else
        {
            BuyPannel.SetActive(true);
        }
    }

    /// <summary>
    /// The prompt closes whether or not the sale succeeds; if it fails, BuyPannel is left open to
    /// show it.
    /// </summary>
    public void Yes()
    {
        BuyButton();
        Unlock.SetActive(false);
    }

    public void NO() => Unlock.SetActive(false);

    public void OK() => BuyPannel.SetActive(false);

    public void Next()
    {
        if (Prefs.GetInt(CarKeys[vehicleIndex]) == 1)
        {
            // Converts to the stored count from 1: index 2 is saved as 3.
            Progress.SetSelectedVehicle(Prefs, vehicleIndex + 1);
            Deactivateall();
            Loading.SetActive(true);
            StartRoutine(NextWait());
        }
        else
        {
            Unlock.SetActive(true);
        }
    }

    public void Back()
    {
        AdManager.Instance?.ShowInterstitial();
        ViewHandler.Instance?.CameraTarget(0);
        Deactivateall();
        Loading.SetActive(true);
        StartRoutine(BackWait());
    }

    private IEnumerator NextWait()
    {
        yield return Wait.ForSeconds(1.5f);
        Level.SetActive(true);
        Vehicle.SetActive(false);
        Loading.SetActive(false);
        // This component's own object goes last, after the other panels are switched. Its next
        // activation runs OnEnable and resets the garage.
        Vehicle_Script.SetActive(false);
    }

    private IEnumerator BackWait()
    {
        yield return Wait.ForSeconds(1.5f);
        Menu.SetActive(true);
        Vehicle.SetActive(false);
        Loading.SetActive(false);
        Vehicle_Script.SetActive(false);
    }

    /// <summary>
    /// Hides nothing itself, so callers run Deactivateall first; otherwise the previous vehicle
    /// would stay visible too.
    /// </summary>
    private void ShowCurrent()
    {
        Cars[vehicleIndex].SetActive(true);
        specs[vehicleIndex].SetActive(true);
        CheckLocks();
        Cash.Text = Price(vehicleIndex);
    }

    private void OwnedLook()
    {
        lockedImage.SetActive(false);
        backbtt.Interactable = false;
        SelectButton.Interactable = true;
    }

    private void LockedLook()
    {
        backbtt.Interactable = true;
        SelectButton.Interactable = false;
        lockedImage.SetActive(true);
    }

    private string Price(int index) => prices[index].ToString(CultureInfo.InvariantCulture) + "$";

}
