/*
 * Assembles the main menu in one pass: the showroom with its trucks and viewpoints, then the
 * panels and dialogs, then the wiring between them. The menu, garage, level and quit scripts exist
 * before the widgets, so buttons can bind to their methods. The Build helpers return the widgets
 * the scripts need, and Build stores them in script fields before attaching each script. Trucks,
 * spec sheets and prices share the order of TruckSpec.All, and level arrays share the index level
 * minus one; these orders must stay in step.
 */
using System.Globalization;
using System.Numerics;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;
using BayDriver.Game.Replays;
using BayDriver.Game.Scenes.Levels;
using BayDriver.Game.Screens;
using BayDriver.Game.Settings;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Scenes;

/// <summary>
/// "MainMenu": the showroom yard with its camera and two viewpoints, and three panels over it —
/// the main menu (shown at load), the garage and the level selection (hidden) — with the garage's
/// dialogs, the quit dialog and the loading panel on top.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneFlow.MainMenu;

    public static void Build(Scene scene)
    {
        ShowroomSet.Build(scene);

        // The pad turns slowly; the main-menu truck and the five garage trucks stand on it, one at a time.
        var pad = scene.CreateObject("Turntable");
        pad.Transform.Position = new Vector3(0, ShowroomSet.PadTop, 0);
        pad.AddComponent(new Turntable { DegreesPerSecond = 8f });
        // The pad's own position, handed to each truck so that it stands at the centre of the
        // turntable.
        var padPose = new Vector3(0, ShowroomSet.PadTop, 0);
        // The menu's truck is an object of its own, apart from the garage's set, so showing or
        // hiding one of the garage trucks leaves it alone.
        var truck = ShowroomTruck.Build(scene, 3, padPose, 128f, pad);
        truck.Name = "Truck";
        var cars = new SceneObject[TruckSpec.All.Count];
        for (int i = 0; i < cars.Length; i++)
        {
            cars[i] = ShowroomTruck.Build(scene, i, padPose, 128f, pad);
            cars[i].Name = "Car " + Number(i);
            // The garage trucks share one pose, so they start hidden or they would overlap each
            // other and the menu's truck.
            cars[i].SetActive(false);
        }

        var menuView = ShowroomSet.Viewpoint(scene, "View 0", new Vector3(6f, 7.5f, -25f), new Vector3(-5.5f, 2.2f, 0f));
        var garageView = ShowroomSet.Viewpoint(scene, "View 1", new Vector3(9.5f, 6.5f, -21f), new Vector3(4.4f, 1.8f, 0f));
        // The camera starts from View 0's position and the same second vector as that view. If the
        // menu view moves, change both calls, or the opening shot will no longer match the
        // viewpoint.
        var camera = ShowroomSet.Camera(scene, "ShowroomCamera", menuView.Transform.Position, new Vector3(-5.5f, 2.2f, 0f));
        scene.CreateObject("ViewHandler").AddComponent(new ViewHandler
        {
            targets = [menuView.Transform, garageView.Transform],
            Camera = camera,
            Truck = truck,
        });

        var music = scene.CreateObject("Music").AddComponent(new AudioSource { Clip = "music", Loop = true, Volume = 0.6f, Channel = AudioChannel.Music });
        var click = scene.CreateObject("Click").AddComponent(new AudioSource { Clip = "click", Length = 0.12f });

        // Components are made first so that buttons can call them; they are attached at the end.
        var menu = new MenuScript();
        var garage = new VehicleScript();
        var levels = new LevelScript();
        var quit = new QuitDialog();
        // Wraps a button's work so that the click sound is asked for first and the work follows.
        // Calling it only returns the combined action; nothing runs until the button is pressed.
        // The helpers receive it as a parameter, which gives their buttons the same click.
        Action Clicked(Action operation) => () =>
        {
            menu.ButtonClick(click);
            operation();
        };

        var menuPanel = UiKit.Screen(scene, "Menu");
        // The main menu needs a handler that opens the settings before the settings exist. The
        // lambda below captures this variable, not its current null, and reads it when pressed, by
        // which time SettingsPanel.Build has filled it. Running that handler during the build
        // would fail on null.
        SettingsScript? settings = null;
        var coins = BuildMainMenu(menuPanel, menu, quit, Clicked, () => settings!.Open());

        var vehiclePanel = UiKit.Screen(scene, "Vehicle");
        var garageParts = BuildGarage(vehiclePanel, garage, Clicked);
        vehiclePanel.SetActive(false);

        var levelPanel = UiKit.Screen(scene, "Level");
        var (levelButtons, locks, levelBack) = BuildLevelSelection(levelPanel, levels, Clicked);
        levelPanel.SetActive(false);

        // Two objects come back: the dialog, which the garage script receives as a whole, and its
        // card, which is the parent for the button. The OK button is kept for the Escape key's
        // list as well.
        var buyPannel = UiKit.Dialog(scene, "BuyPannel", "NOT ENOUGH CASH", "Every win pays 500$. Come back richer!", out var buyCard);
        var ok = UiKit.Button(buyCard, "OK", "OK", Clicked(garage.OK), UiKit.Bottom, new Vector2(0, -28), new Vector2(220, 64), ButtonStyle.Go);

        // Only NO is kept in a variable, because Escape must decline the purchase and never
        // confirm it.
        var unlock = UiKit.Dialog(scene, "Unlock", "TRUCK LOCKED", "Buy this truck to take it on the road?", out var unlockCard);
        var no = UiKit.Button(unlockCard, "NO", "NO", Clicked(garage.NO), UiKit.Bottom, new Vector2(-130, -28), new Vector2(220, 64), ButtonStyle.Neutral);
        UiKit.Button(unlockCard, "Yes", "YES, BUY", Clicked(garage.Yes), UiKit.Bottom, new Vector2(130, -28), new Vector2(220, 64), ButtonStyle.Go);

        var quitDialog = UiKit.Dialog(scene, "QuitConfirm", "LEAVE THE GAME?", "Your cash, trucks and levels are kept.", out var quitCard);
        // STAY is kept for the Escape key, so backing out of this dialog keeps the game open. QUIT
        // goes to the menu script, while the two steps around it, asking and cancelling, belong to
        // the quit script.
        var stay = UiKit.Button(quitCard, "CancelQuit", "STAY", Clicked(quit.CancelQuit), UiKit.Bottom, new Vector2(-130, -28), new Vector2(220, 64), ButtonStyle.Go);
        UiKit.Button(quitCard, "Quit", "QUIT", Clicked(menu.Quit), UiKit.Bottom, new Vector2(130, -28), new Vector2(220, 64), ButtonStyle.Danger);

        settings = SettingsPanel.Build(scene, Clicked);

        var loading = UiKit.LoadingPanel(scene);

        // The garage script sits on an object of its own rather than on the garage panel. That is
        // why the menu and level scripts are given both objects: the panel is what is seen, this
        // one carries the logic.
        var vehicleScript = scene.CreateObject("Vehicle_Script");
        garage.Menu = menuPanel;
        garage.Vehicle = vehiclePanel;
        garage.Vehicle_Script = vehicleScript;
        garage.Level = levelPanel;
        garage.Loading = loading;
        // The right arrow comes first, at index 0, and the left one second.
        garage.Arrows = [garageParts.Right, garageParts.Left];
        garage.Cars = cars;
        garage.specs = garageParts.Specs;
        // Built in the order of TruckSpec.All, like the truck models and the spec sheets, so one
        // index picks the same truck in all three.
        garage.prices = [.. TruckSpec.All.Select(t => t.Price)];
        garage.lockedImage = garageParts.LockedImage;
        // Despite its name this field takes the price label on the spec card; the player's own
        // cash counter goes to Earning on the next line.
        garage.Cash = garageParts.Price;
        garage.Earning = garageParts.Earning;
        garage.BuyPannel = buyPannel;
        garage.Unlock = unlock;
        // This field receives the BUY button, not the BACK button, which goes to the Escape key's
        // list alone.
        garage.backbtt = garageParts.Buy;
        garage.SelectButton = garageParts.Select;
        vehicleScript.AddComponent(garage);
        // Switched off after the garage script is attached, matching the hidden garage panel.
        vehicleScript.SetActive(false);

        levels.Vehicle = vehiclePanel;
        levels.Vehicle_Script = vehicleScript;
        levels.Level = levelPanel;
        levels.Loading = loading;
        levels.levelButton = levelButtons;
        levels.LevelLocks = locks;
        levels.notice = NoticeStrip.Build(scene);
        // Relies on BuildLevelSelection having attached the replay buttons to this panel; without
        // them this line fails on null. Both scripts share one notice strip.
        levelPanel.GetComponent<LevelReplayButtons>()!.notice = levels.notice;
        levelPanel.AddComponent(levels);

        menu.Menu = menuPanel;
        menu.Vehicle_Script = vehicleScript;
        menu.Vehicle = vehiclePanel;
        menu.Loading = loading;
        menu.CoinsText = coins;
        menu.audio = music;
        var menuObject = scene.CreateObject("MenuScript");
        menuObject.AddComponent(menu);
        quit.Dialog = quitDialog;
        menuObject.AddComponent(quit);

        // Escape takes the way back of whatever is on top: a dialog first, then the panel.
        scene.CreateObject("EscapeKey").AddComponent(new EscapeKey
        {
            targets = [.. SettingsPanel.BackButtons(settings), stay, ok, no, levelBack, garageParts.Back, FindButton(menuPanel, "AskQuit")],
            Loading = loading,
        });
    }

    /// <summary>
    /// Builds the main menu's widgets and returns the coin label, the one piece the menu script
    /// must be given later. The AskQuit button is not returned; Build finds it again by name.
    /// </summary>
    private static Label BuildMainMenu(SceneObject panel, MenuScript menu, QuitDialog quit, Func<Action, Action> clicked, Action openSettings)
    {
        var title = UiKit.Card(panel, "TitleCard", UiKit.TopLeft, new Vector2(40, 36), new Vector2(430, 150)).SceneObject;
        UiKit.Label(title, "Title", "BAY DRIVER", UiKit.TopLeft, new Vector2(30, 22), new Vector2(380, 70), 60f, UiPalette.Gold, TextAlign.Left);
        UiKit.Label(title, "Subtitle", "Park it · Load it · Deliver it", UiKit.TopLeft, new Vector2(32, 96), new Vector2(380, 34), 24f, UiPalette.TextMuted, TextAlign.Left);

        var coins = CashPill(panel, "Coins");
        StarPill(panel);

        var column = UiKit.Card(panel, "Buttons", UiKit.TopLeft, new Vector2(40, 214), new Vector2(430, 410), UiPalette.Panel.WithAlpha(0.7f)).SceneObject;
        UiKit.Button(column, "Play", "PLAY", clicked(menu.Play), UiKit.Top, new Vector2(0, 26), new Vector2(370, 96), ButtonStyle.Primary, 46f).FocusPriority = 10;
        // Paired buttons sit 94 to either side of the middle and are 182 wide, so their outer
        // edges fall at 94 + 91 = 185, flush with the 370-wide buttons above and below.
        UiKit.Button(column, "RateUs", "Rate us", clicked(menu.RateUs), UiKit.Top, new Vector2(-94, 146), new Vector2(182, 64), ButtonStyle.Info, 26f);
        UiKit.Button(column, "MoreApps", "More games", clicked(menu.MoreApps), UiKit.Top, new Vector2(94, 146), new Vector2(182, 64), ButtonStyle.Info, 26f);
        UiKit.Button(column, "OpenLink", "Privacy", clicked(() => menu.OpenLink(BuildSettings.PrivacyPolicyAddress)), UiKit.Top, new Vector2(-94, 232), new Vector2(182, 64), ButtonStyle.Neutral, 26f);
        UiKit.Button(column, "OpenSettings", "Settings", clicked(openSettings), UiKit.Top, new Vector2(94, 232), new Vector2(182, 64), ButtonStyle.Neutral, 26f).Icon = "settings";
        UiKit.Button(column, "AskQuit", "Quit", clicked(quit.AskQuit), UiKit.Top, new Vector2(0, 318), new Vector2(370, 64), ButtonStyle.Danger, 26f);
        var keys = UiKit.HudPanel(panel, "Keys", UiKit.BottomRight, new Vector2(-30, -24), new Vector2(540, 40)).SceneObject;
        var hint = UiKit.Label(keys, "Text", "Esc back · W/S drive · A/D steer · Space brake", UiKit.Center, Vector2.Zero, new Vector2(520, 30), 20f, UiPalette.Text);
        keys.AddComponent(new KeyHint { label = hint, text = KeyHint.Menus });
        return coins;
    }

    /// <summary>
    /// Carries the garage widgets that Build still has to connect. Widgets that need nothing more
    /// after they are made, such as the wide NEXT button, are left out.
    /// </summary>
    private sealed record GarageParts(
        Button Right, Button Left, Button Buy, Button Select, Button Back,
        SceneObject[] Specs, SceneObject LockedImage, Label Price, Label Earning);

    private static GarageParts BuildGarage(SceneObject panel, VehicleScript garage, Func<Action, Action> clicked)
    {
        var title = UiKit.Card(panel, "TitleCard", UiKit.TopLeft, new Vector2(40, 36), new Vector2(360, 100)).SceneObject;
        UiKit.Label(title, "Title", "GARAGE", UiKit.TopLeft, new Vector2(26, 14), new Vector2(320, 50), 44f, UiPalette.Gold, TextAlign.Left);
        UiKit.Label(title, "Subtitle", "Choose your truck", UiKit.TopLeft, new Vector2(28, 62), new Vector2(320, 28), 22f, UiPalette.TextMuted, TextAlign.Left);
        var earning = CashPill(panel, "Earning");

        var left = UiKit.Button(panel, "LeftButtonFun", "", clicked(garage.LeftButtonFun), UiKit.Left, new Vector2(40, 20), new Vector2(76, 96), ButtonStyle.Neutral, 44f);
        left.Icon = "arrow-left";
        var right = UiKit.Button(panel, "RightButtonFun", "", clicked(garage.RightButtonFun), UiKit.Left, new Vector2(690, 20), new Vector2(76, 96), ButtonStyle.Neutral, 44f);
        right.Icon = "arrow-right";

        // A badge under the truck, so the lock never hides the truck itself.
        var locked = UiKit.Card(panel, "LockedImage", UiKit.Left, new Vector2(283, 222), new Vector2(240, 64), UiPalette.Panel, 32f).SceneObject;
        UiKit.Image(locked, "Lock", UiKit.Left, new Vector2(20, 0), new Vector2(44, 44), UiPalette.Gold, "lock");
        UiKit.Label(locked, "Text", "LOCKED", UiKit.Center, new Vector2(24, 0), new Vector2(150, 40), 30f, UiPalette.Gold);
        locked.SetActive(false);

        // Opaque, like the level grid: the yard showing through made the rows hard to read.
        var card = UiKit.Card(panel, "SpecCard", UiKit.TopRight, new Vector2(-40, 120), new Vector2(420, 476), UiPalette.Panel.WithAlpha(1f)).SceneObject;
        var specs = new SceneObject[TruckSpec.All.Count];
        for (int i = 0; i < specs.Length; i++)
        {
            specs[i] = SpecPanel(card, i, TruckSpec.All[i]);
            // Every sheet fills the same card, so all start hidden and one at a time is to be
            // shown, or their texts would overprint.
            specs[i].SetActive(false);
        }
        var priceCaption = UiKit.Label(card, "PriceCaption", "PRICE", UiKit.BottomLeft, new Vector2(30, -116), new Vector2(160, 30), 22f, UiPalette.TextMuted, TextAlign.Left);
        var price = UiKit.Label(card, "Cash", "", UiKit.BottomRight, new Vector2(-30, -112), new Vector2(220, 40), 36f, UiPalette.Gold, TextAlign.Right);
        var buy = UiKit.Button(card, "BuyButton", "BUY", clicked(garage.BuyButton), UiKit.BottomLeft, new Vector2(30, -24), new Vector2(170, 72), ButtonStyle.Go, 30f);
        var select = UiKit.Button(card, "Next", "SELECT", clicked(garage.Next), UiKit.BottomRight, new Vector2(-30, -24), new Vector2(170, 72), ButtonStyle.Info, 30f);
        // The price caption and the price are passed as objects, so both parts of the price row
        // can be handled together.
        GarageBadges.Build(panel, card, garage, TruckSpec.All.Count, priceCaption.SceneObject, price.SceneObject);

        var back = UiKit.Button(panel, "Back", "BACK", clicked(garage.Back), UiKit.BottomLeft, new Vector2(40, -36), new Vector2(200, 72), ButtonStyle.Neutral, 30f);
        // Does the same as SELECT on the card, since both call garage.Next, but only the card's
        // button is handed to the script as SelectButton.
        UiKit.Button(panel, "Next", "NEXT", clicked(garage.Next), UiKit.BottomRight, new Vector2(-40, -36), new Vector2(420, 72), ButtonStyle.Primary, 34f).FocusPriority = 10;
        return new GarageParts(right, left, buy, select, back, specs, locked, price, earning);
    }

    /// <summary>
    /// Builds one truck's sheet inside the spec card: its name, its number and four rows of
    /// caption, value and bar.
    /// </summary>
    private static SceneObject SpecPanel(SceneObject card, int index, TruckSpec truck)
    {
        var sheet = UiKit.Screen(card.Scene, "Stats " + Number(index), card);
        UiKit.Label(sheet, "Name", truck.Name.ToUpperInvariant(), UiKit.TopLeft, new Vector2(30, 20), new Vector2(360, 46), 36f, UiPalette.Text, TextAlign.Left);
        UiKit.Label(sheet, "Number", "TRUCK " + Number(index + 1) + " / " + Number(TruckSpec.All.Count), UiKit.TopLeft, new Vector2(30, 66), new Vector2(360, 28), 20f, UiPalette.TextMuted, TextAlign.Left);
        // Fill is a share of the bar: a rating of 4 out of 5 gives 0.8, and a 6300 kg truck shows
        // "6.3 t" and fills 0.7 of the 9000 kg scale. Nothing here limits the share to 1, so a
        // heavier truck or a higher rating needs a new divisor.
        var rows = new (string Caption, string Value, float Fill)[]
        {
            ("Top speed", Number((int)truck.TopSpeedKmh) + " km/h", truck.SpeedRating / 5f),
            ("Acceleration", truck.Acceleration.ToString("0.0", CultureInfo.InvariantCulture) + " m/s²", truck.AccelerationRating / 5f),
            ("Handling", Number((int)MathF.Round(truck.Handling * 100)) + " %", truck.HandlingRating / 5f),
            ("Weight", (truck.MassKg / 1000f).ToString("0.0", CultureInfo.InvariantCulture) + " t", truck.MassKg / 9000f),
        };
        for (int r = 0; r < rows.Length; r++)
        {
            // Rows start at 110, 164, 218 and 272, and the last bar ends at 316. The price line
            // begins at 324 on the 476-high card, so a fifth row would run into it.
            float y = 110 + r * 54;
            UiKit.Label(sheet, "Caption " + Number(r), rows[r].Caption, UiKit.TopLeft, new Vector2(30, y), new Vector2(200, 28), 22f, UiPalette.TextMuted, TextAlign.Left);
            UiKit.Label(sheet, "Value " + Number(r), rows[r].Value, UiKit.TopRight, new Vector2(-30, y), new Vector2(160, 28), 22f, UiPalette.Text, TextAlign.Right);
            UiKit.Bar(sheet, "Bar " + Number(r), UiKit.TopLeft, new Vector2(30, y + 32), new Vector2(360, 12), r == 0 ? UiPalette.Gold : UiPalette.Blue, rows[r].Fill);
        }
        return sheet;
    }

    /// <summary>
    /// Builds the level tiles and returns the arrays that the level script opens and locks by
    /// index. The replay and record components are attached to the panel here, once the loop has
    /// filled their arrays.
    /// </summary>
    private static (Button[] Buttons, SceneObject[] Locks, Button Back) BuildLevelSelection(SceneObject panel, LevelScript levels, Func<Action, Action> clicked)
    {
        var title = UiKit.Card(panel, "TitleCard", UiKit.Top, new Vector2(0, 36), new Vector2(460, 92)).SceneObject;
        UiKit.Label(title, "Title", "SELECT LEVEL", UiKit.Center, Vector2.Zero, new Vector2(420, 56), 44f, UiPalette.Gold);

        // Opaque: the locked buttons are translucent, and the yard behind them read as clutter.
        var grid = UiKit.Card(panel, "Grid", UiKit.Center, new Vector2(0, 24), new Vector2(940, 440), UiPalette.Panel.WithAlpha(1f)).SceneObject;
        var buttons = new Button[LevelCatalog.LevelCount];
        var locks = new SceneObject[LevelCatalog.LevelCount];
        // Made before the loop because each tile's replay button calls Watch on it.
        var replays = new LevelReplayButtons { buttons = new Button[LevelCatalog.LevelCount] };
        var tileRecords = new LevelTileRecords
        {
            stars = new Image[LevelCatalog.LevelCount][],
            bestTimes = new Label[LevelCatalog.LevelCount],
            records = new SceneObject[LevelCatalog.LevelCount],
        };
        for (int i = 0; i < LevelCatalog.LevelCount; i++)
        {
            // A fresh variable for each pass, because the handlers below capture it. Capturing i
            // instead would make every tile open the value i holds after the loop.
            int level = i + 1;
            // Five tiles to a row: level 7 has i = 6, so column 1, row 1, at (216, 170). The
            // 440-high grid holds three rows, the last ending at 418; a sixteenth tile would start
            // at 438 and fall off the card.
            var position = new Vector2(40 + (i % 5) * 176, 36 + (i / 5) * 134);
            var button = UiKit.Button(grid, "Level " + Number(level), "", clicked(() => levels.ChooseLevel(level)),
                UiKit.TopLeft, position, new Vector2(156, 114), ButtonStyle.Light, 48f);
            var tile = button.SceneObject;
            UiKit.Label(tile, "Number", Number(level), UiKit.Center, new Vector2(0, -10), new Vector2(120, 56), 46f, UiPalette.TextDark);
            // The level's mode as an icon and its task as a title, so the player knows what comes.
            if (LevelCatalog.RecordFor(level) is { } record)
            {
                /// <summary>
                /// Reached only when the catalogue has a record for the level; a tile without one
                /// shows just its number.
                /// </summary>
                UiKit.Image(tile, "Mode", UiKit.TopLeft, new Vector2(8, 6), new Vector2(38, 38), ModeColour(record.Mode), ModeIcon(record.Mode));
                UiKit.Label(tile, "Title", record.Title, UiKit.Bottom, new Vector2(0, -8), new Vector2(148, 22), 16f, UiPalette.TextDark);
            }
            // The locked look: tinted, not interactable, lock shown; the level selection opens it.
            button.Color = UiPalette.Locked;
            button.Interactable = false;
            // The lock's object is kept, not its image, so that unlocking can hide it as a whole.
            locks[i] = UiKit.Image(tile, "Lock", UiKit.TopRight, new Vector2(-8, 8), new Vector2(36, 36), UiPalette.Gold, "lock").SceneObject;
            buttons[i] = button;
            TileRecord(button.SceneObject, tileRecords, i);
            // The best run's replay, on the tile's right edge.
            var replay = UiKit.Button(tile, "Replay " + Number(level), "", clicked(() => replays.Watch(level)), UiKit.Right, new Vector2(-6, -8), new Vector2(36, 36), ButtonStyle.Info, 16f);
            replay.Icon = "play";
            // Half of the button's 36, which makes it a circle.
            replay.CornerRadius = 18f;
            replays.buttons[i] = replay;
        }
        panel.AddComponent(replays);
        // The same array that is returned for the level script, so both refer to the same tiles.
        tileRecords.tiles = buttons;
        panel.AddComponent(tileRecords);
        var back = UiKit.Button(panel, "Back", "BACK", clicked(levels.Back), UiKit.BottomLeft, new Vector2(40, -36), new Vector2(200, 72), ButtonStyle.Neutral, 30f);
        var hint = UiKit.HudPanel(panel, "Hint", UiKit.Bottom, new Vector2(0, -46), new Vector2(560, 52)).SceneObject;
        UiKit.Label(hint, "Text", "Win a level to open the next one · every win pays 500$", UiKit.Center, Vector2.Zero, new Vector2(540, 32), 21f, UiPalette.Text);
        return (buttons, locks, back);
    }

    /// <summary>A tile's record, along its top in the corner the lock takes while the level is locked: its best stars, its best time left of them.</summary>
    private static void TileRecord(SceneObject tile, LevelTileRecords records, int index)
    {
        var record = UiKit.Screen(tile.Scene, "Record", tile);
        var stars = new Image[3];
        // Stars are placed from the right edge at -48, -28 and -8, so star 1 is leftmost. On the
        // 156-wide tile they begin at x 88, exactly where the 42-wide time label ends, and that
        // label begins at 46, where the mode icon ends. Widening any of them causes an overlap.
        for (int s = 0; s < 3; s++)
            stars[s] = UiKit.Image(record, "Star " + Number(s + 1), UiKit.TopRight, new Vector2(-8 - (2 - s) * 20f, 7), new Vector2(20, 20), LevelTileRecords.Missing, "star");
        records.stars[index] = stars;
        records.bestTimes[index] = UiKit.Label(record, "BestTime", "", UiKit.TopLeft, new Vector2(46, 9), new Vector2(42, 18), 14f, UiPalette.TextDark, TextAlign.Center);
        records.bestTimes[index].Shadow = false;
        records.records[index] = record;
        // Hidden at first because the stars take the same corner as the lock, which is showing on
        // a freshly built tile.
        record.SetActive(false);
    }

    /// <summary>The star total under the cash counter: a star and "earned / all".</summary>
    private static void StarPill(SceneObject panel)
    {
        // The cash pill ends at 36 + 64 = 100, so 112 leaves a gap of 12 beneath it.
        var pill = UiKit.Card(panel, "StarsPill", UiKit.TopRight, new Vector2(-40, 112), new Vector2(230, 64), UiPalette.Panel, 32f).SceneObject;
        UiKit.Image(pill, "Star", UiKit.Left, new Vector2(14, 0), new Vector2(40, 40), UiPalette.Gold, "star");
        // The starting text stands for 15 levels of three stars each. It is a literal and does not
        // follow LevelCount, which StarTotal receives separately.
        var label = UiKit.Label(pill, "StarTotal", "0 / 45", UiKit.Right, new Vector2(-22, 0), new Vector2(150, 40), 32f, UiPalette.Text, TextAlign.Right);
        pill.AddComponent(new StarTotal { label = label, levels = LevelCatalog.LevelCount });
    }

    /// <summary>The icon of a level mode on its tile.</summary>
    public static string ModeIcon(LevelMode mode) => mode switch
    {
        LevelMode.CarToPark => "mode-park",
        LevelMode.CarToTruck => "mode-load",
        _ => "mode-truck",
    };

    /// <summary>
    /// Pairs with ModeIcon: both name two modes and let the rest fall to the truck look, so a new
    /// mode gets orange and the truck icon until it has a case in each.
    /// </summary>
    private static Color ModeColour(LevelMode mode) => mode switch
    {
        LevelMode.CarToPark => UiPalette.Green,
        LevelMode.CarToTruck => UiPalette.Blue,
        _ => UiPalette.Orange,
    };

    /// <summary>The cash counter in the top-right corner: a coin and a number.</summary>
    private static Label CashPill(SceneObject panel, string labelName)
    {
        // The main menu and the garage each make their own counter at this same spot. The label is
        // returned so that each script can be given its own.
        var pill = UiKit.Card(panel, labelName + "Pill", UiKit.TopRight, new Vector2(-40, 36), new Vector2(230, 64), UiPalette.Panel, 32f).SceneObject;
        UiKit.Image(pill, "Coin", UiKit.Left, new Vector2(14, 0), new Vector2(40, 40), UiPalette.Gold, "coin", 20f);
        return UiKit.Label(pill, labelName, "0", UiKit.Right, new Vector2(-22, 0), new Vector2(150, 40), 32f, UiPalette.Text, TextAlign.Right);
    }

    /// <summary>
    /// Looks through the whole tree under the root. A missing object and an object without a Button
    /// both throw, so renaming a button breaks the scene's build at once instead of quietly
    /// dropping it from the Escape key.
    /// </summary>
    private static Button FindButton(SceneObject root, string name) =>
        root.FindDeep(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"MainMenu has no button \"{name}\".");

    /// <summary>
    /// Used in object names as well as in shown text, so the invariant culture keeps names such as
    /// "Level 7" the same everywhere.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
