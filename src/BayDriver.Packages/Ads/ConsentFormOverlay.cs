using BayDriver.Engine.UI;

namespace BayDriver.Packages.Ads;

/// <summary>
/// The ad service's own consent form, shown when the policy says consent is required: a modal
/// card with "Consent" (<c>ConsentFormAccept</c>) and "Do not consent" (<c>ConsentFormDecline</c>);
/// Escape answers "Do not consent", so a player on the keyboard is never held at the form.
/// </summary>
public sealed class ConsentFormOverlay : Overlay
{
    public const string AcceptName = "ConsentFormAccept";
    public const string DeclineName = "ConsentFormDecline";

    public const string Title = "BayDriver asks for your consent to use your personal data";
    public const string Message = "Our test ad partner would use your data to show ads that suit you. This is a local test form: nothing leaves this computer.";

    private readonly Action<bool> _chosen;

    internal ConsentFormOverlay(Action<bool> chosen) : base("the ad service's consent form")
    {
        _chosen = chosen;
        AddButton(AcceptName, "Consent", () => chosen(true));
        AddButton(DeclineName, "Do not consent", () => chosen(false));
    }

    public override bool Modal => true;

    public override void OnEscape() => _chosen(false);

    public RectF Panel { get; private set; }

    public override void Layout(float width, float height, float scale)
    {
        Bounds = new RectF(0, 0, width, height);
        float w = MathF.Min(640 * scale, width - 20), h = 330 * scale;
        Panel = new RectF((width - w) / 2, (height - h) / 2, w, h);
        float bw = (w - 3 * 24 * scale) / 2, bh = 56 * scale, y = Panel.Bottom - 24 * scale - bh;
        Buttons[0].Rect = new RectF(Panel.X + 24 * scale, y, bw, bh);
        Buttons[1].Rect = new RectF(Panel.X + 48 * scale + bw, y, bw, bh);
    }
}
