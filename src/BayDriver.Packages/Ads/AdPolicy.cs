using System.Globalization;

namespace BayDriver.Packages.Ads;

/// <summary>
/// The simulated service's settings, from <c>--ads</c>: comma-separated <c>key=value</c> pairs
/// and the word <c>none</c>, for example <c>fill=0.8,latency=0.4,seed=7,consent=required,init=ok</c>.
/// <list type="bullet">
/// <item><c>fill</c>: the share of loads that bring an ad, 0 to 1 (default 1);</item>
/// <item><c>latency</c>: real seconds until a load, initialisation or consent answers (default 0.3);</item>
/// <item><c>seed</c>: which loads fill, when fill is between 0 and 1 (default 1);</item>
/// <item><c>consent</c>: <c>required</c> (the service shows its own consent form), <c>not-required</c> (default) or <c>error</c>;</item>
/// <item><c>init</c>: <c>ok</c> (default) or <c>fail</c>;</item>
/// <item><c>autoclose</c>: a shown full-screen ad closes by itself after this many real seconds;</item>
/// <item><c>none</c>: every load fails with "No fill." (fill=0).</item>
/// </list>
/// The loads are decided by a seeded generator in the order they are made.
/// </summary>
public sealed class AdPolicy : IAdOutcomes
{
    public const string Keys = "fill, latency, seed, consent, init, autoclose, none";

    private Random _random = new(1);
    private int _seed = 1;

    public float Fill { get; private set; } = 1f;
    public float Latency { get; private set; } = 0.3f;
    public int Seed
    {
        get => _seed;
        private set
        {
            _seed = value;
            _random = new Random(value);
        }
    }
    public ConsentRequirement Consent { get; private set; } = ConsentRequirement.NotRequired;
    public bool InitOk { get; private set; } = true;
    public float? AutoCloseSeconds { get; private set; }

    /// <summary>The defaults: every load fills after 0.3 s, no consent form, initialisation succeeds.</summary>
    public static AdPolicy Default => new();

    /// <summary>Reads <c>--ads</c> settings; a bad key or value throws <see cref="FormatException"/> with one line naming it.</summary>
    public static AdPolicy Parse(string settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var policy = new AdPolicy();
        var seen = new HashSet<string>();
        foreach (var raw in settings.Split(','))
        {
            var part = raw.Trim();
            if (part.Length == 0) throw new FormatException($"--ads has an empty setting in '{settings}'; give key=value pairs ({Keys})");
            int eq = part.IndexOf('=');
            var key = (eq < 0 ? part : part[..eq]).Trim().ToLowerInvariant();
            var value = eq < 0 ? null : part[(eq + 1)..].Trim();
            if (!seen.Add(key)) throw new FormatException($"--ads gives '{key}' twice");
            if (key == "none")
            {
                if (value is not null) throw new FormatException("--ads 'none' takes no value");
                policy.Fill = 0f;
                continue;
            }
            if (value is null)
                throw new FormatException(IsKey(key) ? $"--ads '{key}' needs a value ({key}=…)" : $"--ads has no setting '{key}'; the settings are {Keys}");
            switch (key)
            {
                case "fill":
                    policy.Fill = Number(key, value, 0f, 1f, "a share from 0 to 1");
                    break;
                case "latency":
                    policy.Latency = Number(key, value, 0f, 60f, "seconds from 0 to 60");
                    break;
                case "seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        throw new FormatException($"--ads seed needs a whole number, not '{value}'");
                    policy.Seed = seed;
                    break;
                case "consent":
                    policy.Consent = value.ToLowerInvariant() switch
                    {
                        "required" => ConsentRequirement.Required,
                        "not-required" or "notrequired" => ConsentRequirement.NotRequired,
                        "error" => ConsentRequirement.Error,
                        _ => throw new FormatException($"--ads consent needs required, not-required or error, not '{value}'"),
                    };
                    break;
                case "init":
                    policy.InitOk = value.ToLowerInvariant() switch
                    {
                        "ok" => true,
                        "fail" => false,
                        _ => throw new FormatException($"--ads init needs ok or fail, not '{value}'"),
                    };
                    break;
                case "autoclose":
                    {
                        var s = Number(key, value, 0f, 3600f, "seconds above 0");
                        if (s <= 0) throw new FormatException($"--ads autoclose needs seconds above 0, not '{value}'");
                        policy.AutoCloseSeconds = s;
                        break;
                    }
                default:
                    throw new FormatException($"--ads has no setting '{key}'; the settings are {Keys}");
            }
        }
        return policy;
    }

    public bool InitializationSucceeds() => InitOk;

    public LoadOutcome NextLoad(AdFormat format, string unitId)
    {
        if (Fill >= 1f) return LoadOutcome.Fill;
        if (Fill <= 0f) return LoadOutcome.NoFill;
        return _random.NextDouble() < Fill ? LoadOutcome.Fill : LoadOutcome.NoFill;
    }

    private static bool IsKey(string key) => key is "fill" or "latency" or "seed" or "consent" or "init" or "autoclose";

    private static float Number(string key, string value, float min, float max, string what)
    {
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max)
            return v;
        throw new FormatException($"--ads {key} needs {what}, not '{value}'");
    }
}
