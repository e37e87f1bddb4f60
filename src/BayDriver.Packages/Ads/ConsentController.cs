using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Ads;

/// <summary>
/// The ad service's consent-form controller, a component of the scene: it updates the consent
/// information and, when the policy says consent is required and none was given this run, shows
/// the service's own consent form. Gathering answers after the policy's latency.
/// </summary>
public sealed class ConsentController : Behaviour
{
    private ConsentFormOverlay? _form;

    private AdService Service => AdService.For(Engine);

    /// <summary>True when the consent state allows ad requests: not required, or given.</summary>
    public bool CanRequestAds => Service.ConsentStatus is ConsentStatus.NotRequired or ConsentStatus.Obtained;

    /// <summary>Updates the consent information, shows the form when it is needed; then <paramref name="completed"/> with null or an error text.</summary>
    public void GatherConsent(Action<string?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var service = Service;
        service.After(service.Outcomes.Latency, () =>
        {
            switch (service.Outcomes.Consent)
            {
                case ConsentRequirement.Error:
                    service.Deliver(() => completed("Consent information could not be updated (the test ad service was told consent=error)."));
                    return;
                case ConsentRequirement.NotRequired:
                    service.ConsentStatus = ConsentStatus.NotRequired;
                    service.Deliver(() => completed(null));
                    return;
            }
            if (service.ConsentStatus == ConsentStatus.Obtained)
            {
                service.Deliver(() => completed(null));
                return;
            }
            service.ConsentStatus = ConsentStatus.Required;
            if (_form is not null) return;
            _form = new ConsentFormOverlay(_ =>
            {
                // Either answer completes the form; what is personalised is the request's business.
                service.Engine.Overlays.Hide(_form!);
                _form = null;
                service.ConsentStatus = ConsentStatus.Obtained;
                service.Deliver(() => completed(null));
            });
            service.Engine.Overlays.Show(_form);
        });
    }
}
