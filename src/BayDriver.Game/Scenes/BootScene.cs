/*
 * Builds the opening scene in one pass: the yard with a truck and camera, the ad manager, and a
 * consent dialog whose three buttons call straight into that manager. The manager is made early so
 * that the buttons can bind to its methods, but it joins its scene object only once it holds the
 * dialog. Whether the dialog starts visible is decided here from the stored preferences, and the
 * Boot component is handed the same dialog.
 */
using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Ads;
using BayDriver.Game.Core;
using BayDriver.Game.Screens;
using BayDriver.Packages.Ads;

namespace BayDriver.Game.Scenes;

/// <summary>
/// The first scene (build position 0): the ad manager, which lives on through every later scene,
/// its consent-form controller on a child object, and the game's own consent dialog, shown only
/// while "Consent" has never been stored. Then "Splash" at build position 1.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    public const string DialogTitle = "Your privacy";
    public const string DialogMessage = "Ads keep BayDriver free. May our ad partners use your data to show ads that suit you? You get the whole game either way.";

    public static void Build(Scene scene)
    {
        ShowroomSet.Build(scene);
        ShowroomTruck.Build(scene, 1, new Vector3(0, ShowroomSet.PadTop, 0), 300f);
        ShowroomSet.Camera(scene, "Camera", new Vector3(-5f, 8.5f, 25f), new Vector3(0, 3.4f, 0), 50f);

        var managerObject = scene.CreateObject("AdManager");
        var manager = AdSetup.Configure(new AdManager());
        scene.CreateObject("ConsentController", managerObject).AddComponent<ConsentController>();

        var ui = UiKit.Screen(scene, "BootUI");
        var dialog = UiKit.Dialog(scene, "ConsentDialog", DialogTitle, DialogMessage, out var card, ui);
        var message = card.Find("Message")?.GetComponent<Engine.UI.Label>();
        if (message is not null) message.Place(UiKit.Top, new Vector2(0, 88), new Vector2(500, 110));
        // The three buttons share one row: 150 wide at each side with a 24 margin, 170 in the
        // middle. They touch once the card is narrower than 518 (2 × (24 + 150) + 170).
        UiKit.Button(card, nameof(AdManager.ShowPrivacy), "Privacy", manager.ShowPrivacy,
            UiKit.BottomLeft, new Vector2(24, -24), new Vector2(150, 64), ButtonStyle.Neutral, 24f);
        UiKit.Button(card, nameof(AdManager.DoNotAcceptGDPRConsenet), "No, thanks", manager.DoNotAcceptGDPRConsenet,
            UiKit.Bottom, new Vector2(0, -24), new Vector2(170, 64), ButtonStyle.Neutral, 24f);
        UiKit.Button(card, nameof(AdManager.AcceptGDPRConsent), "Accept", manager.AcceptGDPRConsent,
            UiKit.BottomRight, new Vector2(-24, -24), new Vector2(150, 64), ButtonStyle.Go, 26f);
        manager.consentDialog = dialog;
        dialog.SetActive(!HasConsentKey(scene));
        managerObject.AddComponent(manager);

        scene.CreateObject("Boot").AddComponent(new Boot { consentDialog = dialog });
    }

    /// <summary>
    /// Only the presence of the key counts, not its value, so whatever answer is stored keeps the
    /// dialog closed.
    /// </summary>
    private static bool HasConsentKey(Scene scene)
    {
        foreach (var (key, _) in scene.Engine.Prefs.All())
            if (key == Progress.ConsentKey) return true;
        return false;
    }
}
