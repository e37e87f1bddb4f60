using BayDriver.Engine.UI;

namespace BayDriver.Game.Core;

/// <summary>
/// A start or finish gauge: fills slowly while a "Player" collider stays near, and reports
/// nothing. A "Player" leaving keeps the gauge; only a collider tagged "StartPoint" or "Finish"
/// leaving empties and hides it. A full gauge stays full.
/// </summary>
public class TriggerController : ParkingBay
{
    public Image parkingImage = null!;

    protected override Image Gauge => parkingImage;

    protected override float FillRate => 0.05f;

    protected override bool Completes => false;

    protected override bool ResetsOnExit(string tag) => tag is Tags.StartPoint or Tags.Finish;
}
