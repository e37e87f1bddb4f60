/*
 * Checks the garage screen: stepping through five vehicles, buying them, selecting one and leaving
 * for the menu or the level selection. Each test seeds the saved cash and ownership before opening
 * the garage, clicks buttons by name, then compares the screen with the saved values. Most go
 * through State, which also asserts that the parts of the screen agree with each other. Vehicles
 * are indexed from 0 on screen and in the car keys, while SlectedVehicle holds the index plus one.
 */
using BayDriver.Game.Scenes;
using BayDriver.Game.Screens;

namespace BayDriver.Game.Tests.Screens;

[Collection("Statics")]
public class GarageTests
{
    /// <summary>
    /// Read from the truck specs in vehicle order, so a price change there needs no change to these
    /// tests.
    /// </summary>
    private static readonly int[] Prices = [.. BayDriver.Packages.Vehicles.TruckSpec.All.Select(t => t.Price)];

    /// <summary>
    /// Finds the vehicle on show, and fails unless exactly one car is active and the spec panel of
    /// the same index is active with it.
    /// </summary>
    private static int ShownIndex(ScreensHarness h)
    {
        var garage = h.The<VehicleScript>();
        var shownCars = Enumerable.Range(0, 5).Where(i => garage.Cars[i].ActiveInHierarchy).ToArray();
        var shownSpecs = Enumerable.Range(0, 5).Where(i => garage.specs[i].ActiveInHierarchy).ToArray();
        Assert.Equal(shownCars, shownSpecs);
        return Assert.Single(shownCars);
    }

    /// <summary>Vehicle shown, arrows (left, right), price label, and whether the locked look is on.</summary>
    private static (int Index, bool Left, bool Right, string Price, bool Locked) State(ScreensHarness h)
    {
        var g = h.The<VehicleScript>();
        bool locked = g.lockedImage.ActiveInHierarchy;
        // Reading the state also checks the buttons: backbtt must be enabled exactly when the
        // vehicle is locked, and SelectButton exactly when it is not. A test that calls State
        // therefore fails on a mismatch even if it ignores the result.
        Assert.Equal(locked, g.backbtt.Interactable);
        Assert.Equal(!locked, g.SelectButton.Interactable);
        // The arrows array holds the right arrow at 0 and the left at 1, so they are swapped here
        // to give left first.
        return (ShownIndex(h), g.Arrows[1].Interactable, g.Arrows[0].Interactable, g.Cash.Text, locked);
    }

    [Fact]
    public void First_activation_on_a_fresh_install_shows_vehicle_0_owned_with_the_left_arrow_off()
    {
        using var h = new ScreensHarness();
        h.OpenGarage();
        Assert.Equal((0, false, true, Prices[0] + "$", false), State(h));
        Assert.Equal((1, 1), (h.Prefs.GetInt("car0"), h.Prefs.GetInt("SlectedVehicle")));
        Assert.Equal("0", h.The<VehicleScript>().Earning.Text);
        Assert.DoesNotContain(h.Engine.Ui.LiveButtons(), b => b.Name == "BuyButton" && b.Interactable);
    }

    [Fact]
    public void The_arrows_step_through_five_vehicles_and_stop_at_both_ends()
    {
        using var h = new ScreensHarness();
        h.OpenGarage();
        h.Click("RightButtonFun");
        Assert.Equal((1, true, true, Prices[1] + "$", true), State(h));
        // One click has already reached vehicle 1, so three more reach vehicle 4, the last.
        for (int i = 0; i < 3; i++) h.Click("RightButtonFun");
        Assert.Equal((4, true, false, Prices[4] + "$", true), State(h));
        // ClickByName is used directly because the click is expected to fail: the right arrow is
        // off at the last vehicle.
        Assert.False(h.Engine.Ui.ClickByName("RightButtonFun"));
        for (int i = 0; i < 4; i++) h.Click("LeftButtonFun");
        Assert.Equal((0, false, true, Prices[0] + "$", false), State(h));
    }

    /// <summary>
    /// Covers both sides of the price: cash equal to it buys and leaves 0, while one less leaves
    /// the cash and car2 untouched and opens BuyPannel.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_vehicle_2_needs_cash_of_at_least_its_price(int cashAbovePrice, bool bought)
    {
        using var h = new ScreensHarness();
        h.Prefs.SetInt("TotalEarning", Prices[2] + cashAbovePrice);
        h.OpenGarage();
        h.Click("RightButtonFun");
        h.Click("RightButtonFun");
        h.Click("BuyButton");
        Assert.Equal(bought ? 0 : Prices[2] - 1, h.Prefs.GetInt("TotalEarning"));
        Assert.Equal(bought ? 1 : 0, h.Prefs.GetInt("car2"));
        Assert.Equal(!bought, h.Shown("BuyPannel"));
        Assert.Equal(!bought, State(h).Locked);
        if (!bought)
        {
            h.Click("OK");
            Assert.False(h.Shown("BuyPannel"));
            Assert.Equal(Prices[2] - 1, h.Prefs.GetInt("TotalEarning"));
        }
        // A frame runs before the label is read, which must then match the saved cash whether or
        // not the purchase went through.
        h.Frame();
        Assert.Equal(h.Prefs.GetInt("TotalEarning").ToString(), h.The<VehicleScript>().Earning.Text);
    }

    /// <summary>
    /// Both non-zero ownership values count as not locked. With ample cash at hand, the refusal can
    /// only come from ownership, and neither the cash nor the stored value may change.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Buying_a_vehicle_that_is_not_plainly_locked_is_refused(int ownership)
    {
        using var h = new ScreensHarness();
        h.Prefs.SetInt("TotalEarning", 100_000);
        h.Prefs.SetInt("car2", ownership);
        h.OpenGarage();
        h.Click("RightButtonFun");
        h.Click("RightButtonFun");
        Assert.False(State(h).Locked);
        // Called on the script rather than clicked, so the refusal is tested in the method and
        // doesn't hang on the button being enabled.
        h.The<VehicleScript>().BuyButton();
        Assert.True(h.Shown("BuyPannel"));
        Assert.Equal((100_000, ownership), (h.Prefs.GetInt("TotalEarning"), h.Prefs.GetInt("car2")));
    }

    [Fact]
    public void Next_on_a_locked_vehicle_offers_it_NO_only_closes_and_Yes_buys_it()
    {
        using var h = new ScreensHarness();
        // Exactly the price of vehicle 3, so a purchase must bring the cash to 0.
        h.Prefs.SetInt("TotalEarning", Prices[3]);
        h.OpenGarage();
        for (int i = 0; i < 3; i++) h.Click("RightButtonFun");

        h.Click("Next");
        Assert.True(h.Shown("Unlock"));
        h.Click("NO");
        Assert.False(h.Shown("Unlock"));
        // Declining must leave all three values alone: cash unspent, car3 still 0, and the
        // selection still on vehicle 0, saved as 1.
        Assert.Equal((Prices[3], 0, 1), (h.Prefs.GetInt("TotalEarning"), h.Prefs.GetInt("car3"), h.Prefs.GetInt("SlectedVehicle")));

        h.Click("Next");
        h.Click("Yes");
        Assert.False(h.Shown("Unlock") || h.Shown("BuyPannel"));
        Assert.Equal((0, 1), (h.Prefs.GetInt("TotalEarning"), h.Prefs.GetInt("car3")));
        Assert.False(State(h).Locked);

        // The same button that made the offer now selects, since the vehicle is owned; index 3 is
        // saved as 4.
        h.Click("Next");
        Assert.Equal(4, h.Prefs.GetInt("SlectedVehicle"));
        // ActiveSelf looks at each car's own switch, so a car merely hidden by an inactive parent
        // would fail.
        Assert.All(h.The<VehicleScript>().Cars, c => Assert.False(c.ActiveSelf));
        Assert.True(h.Shown("Loading"));
        float wait = h.RunUntil(() => h.Shown("Level"));
        ScreensHarness.AssertLasted(1.5f, wait);
        Assert.False(h.Shown("Vehicle") || h.Shown("Loading") || h.Shown("Vehicle_Script"));
    }

    [Fact]
    public void Yes_without_the_cash_closes_the_offer_and_shows_the_refusal()
    {
        using var h = new ScreensHarness();
        // No cash is seeded, so vehicle 1 can't be afforded.
        h.OpenGarage();
        h.Click("RightButtonFun");
        h.Click("Next");
        h.Click("Yes");
        Assert.False(h.Shown("Unlock"));
        Assert.True(h.Shown("BuyPannel"));
        Assert.Equal(0, h.Prefs.GetInt("car1"));
    }

    [Theory]
    [InlineData("Next")]
    [InlineData("Back")]
    public void Leaving_the_garage_on_vehicle_4_and_coming_back_starts_again_at_vehicle_0(string leaveBy)
    {
        using var h = new ScreensHarness();
        // Vehicle 4 is owned beforehand so that Next selects it at once instead of opening the
        // unlock offer.
        h.Prefs.SetInt("car4", 1);
        h.OpenGarage();
        // Installed once the garage is open, so the counts cover just the clicks that follow.
        var ads = h.InstallAds();
        for (int i = 0; i < 4; i++) h.Click("RightButtonFun");
        h.Click(leaveBy);
        if (leaveBy == "Next")
        {
            Assert.Equal(5, h.Prefs.GetInt("SlectedVehicle"));
            h.RunUntil(() => h.Shown("Level"));
            h.Click("Back");
        }
        else
        {
            h.RunUntil(() => h.Shown("Menu"));
            h.Click("Play");
        }
        // The level selection's Back asks for one; the garage's Back and the menu's Play one each.
        Assert.Equal(leaveBy == "Next" ? 1 : 2, ads.Interstitials);
        float wait = h.RunUntil(() => h.Shown("Vehicle"));
        ScreensHarness.AssertLasted(1.5f, wait);
        Assert.False(h.Shown("Level") || h.Shown("Menu") || h.Shown("Loading"));
        // On the Next route this was 5 a moment ago, so reopening the garage must reset the saved
        // selection as well as the vehicle on show.
        Assert.Equal(1, h.Prefs.GetInt("SlectedVehicle"));
        h.Frame();
        Assert.Equal((0, false, true, Prices[0] + "$", false), State(h));
    }

    [Fact]
    public void Back_asks_for_one_interstitial_moves_the_camera_home_and_returns_to_the_menu()
    {
        using var h = new ScreensHarness();
        h.OpenGarage();
        var ads = h.InstallAds();
        h.Click("Back");
        Assert.Equal(1, ads.Interstitials);
        Assert.True(h.Shown("Truck"));
        // Checked straight after the click, before the wait for the menu: the camera must already
        // be at View 0 and the truck back on show while loading runs.
        Assert.Equal(h.Obj("View 0").Transform.Position, h.Obj("ShowroomCamera").Transform.Position);
        Assert.All(h.The<VehicleScript>().Cars, c => Assert.False(c.ActiveSelf));
        float wait = h.RunUntil(() => h.Shown("Menu"));
        ScreensHarness.AssertLasted(1.5f, wait);
        Assert.False(h.Shown("Vehicle") || h.Shown("Vehicle_Script") || h.Shown("Loading"));
    }
}
