using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;

namespace BayDriver.Game.Screens;

/// <summary>
/// What the garage says about the shown truck beyond its stats: "OWNED" in place of the price of a
/// truck the player has (the first one costs nothing, and "0$" read as a price tag), and a row of
/// pips under the showroom, one per truck, the shown one lit, the owned ones ticked.
/// </summary>
public sealed class GarageBadges : Behaviour
{
    public VehicleScript garage = null!;

    /// <summary>The price row: caption and the garage's own price label, hidden while the truck is owned.</summary>
    public SceneObject[] priceRow = [];
    public SceneObject owned = null!;
    public Image[] pips = [];
    public Image[] ticks = [];

    private static readonly Color PipShown = UiPalette.Gold;
    private static readonly Color PipOwned = Color.FromHex("#e8eef5");
    private static readonly Color PipLocked = UiPalette.Locked.WithAlpha(0.8f);
    private static readonly Vector2 ShownSize = new(44, 16);
    private static readonly Vector2 PipSize = new(16, 16);

    private int _shown = -1;
    private int _ownedMask = -1;

    protected override void OnUpdate()
    {
        int mask = 0;
        for (int i = 0; i < pips.Length; i++)
            if (i == 0 || Progress.GetCar(Prefs, i) == 1) mask |= 1 << i;
        int index = garage.vehicleIndex;
        if (index == _shown && mask == _ownedMask) return;
        _shown = index;
        _ownedMask = mask;
        bool isOwned = (mask & (1 << index)) != 0;
        foreach (var part in priceRow) part.SetActive(!isOwned);
        owned.SetActive(isOwned);
        float x = 0;
        float width = 0;
        for (int i = 0; i < pips.Length; i++) width += (i == index ? ShownSize.X : PipSize.X) + (i > 0 ? 10 : 0);
        for (int i = 0; i < pips.Length; i++)
        {
            bool has = (mask & (1 << i)) != 0;
            var size = i == index ? ShownSize : PipSize;
            pips[i].Size = size;
            pips[i].Position = new Vector2(x - width / 2 + size.X / 2, 0);
            pips[i].Color = i == index ? PipShown : has ? PipOwned : PipLocked;
            ticks[i].SceneObject.SetActive(has && i != index);
            x += size.X + 10;
        }
    }

    /// <summary>Builds the badges into the garage panel: the "OWNED" tag in the statistics card's price row, the pips under the truck.</summary>
    public static GarageBadges Build(SceneObject panel, SceneObject specCard, VehicleScript garage, int count, params SceneObject[] priceRow)
    {
        var tag = UiKit.Card(specCard, "OwnedTag", UiKit.BottomRight, new Vector2(-30, -114), new Vector2(170, 40), UiPalette.Green.WithAlpha(0.22f), 20f).SceneObject;
        UiKit.Image(tag, "Tick", UiKit.Left, new Vector2(12, 0), new Vector2(24, 24), UiPalette.Green, "check");
        UiKit.Label(tag, "Text", "OWNED", UiKit.Center, new Vector2(16, 0), new Vector2(120, 32), 26f, UiPalette.Green);
        tag.SetActive(false);

        // On a dark pill under the showroom pad, centred between the arrows.
        var row = UiKit.Card(panel, "TruckPips", UiKit.Left, new Vector2(403 - 110, 196), new Vector2(220, 40), UiPalette.Panel, 20f).SceneObject;
        var pips = new Image[count];
        var ticks = new Image[count];
        for (int i = 0; i < count; i++)
        {
            pips[i] = UiKit.Image(row, "Pip " + (i + 1), UiKit.Center, Vector2.Zero, PipSize, PipLocked, radius: 8f);
            ticks[i] = UiKit.Image(pips[i].SceneObject, "Tick", UiKit.Center, Vector2.Zero, new Vector2(12, 12), UiPalette.TextDark, "check");
        }
        return panel.AddComponent(new GarageBadges { garage = garage, priceRow = priceRow, owned = tag, pips = pips, ticks = ticks });
    }
}
