namespace BayDriver.Packages.Ads;

/// <summary>Why a load or a show failed. <see cref="ToString"/> is the full text, <see cref="Message"/> the sentence.</summary>
public sealed class AdError
{
    public const string Domain = "baydriver.test-ads";

    public const int NoFillCode = 3;

    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }

    public static AdError NoFill() => new(NoFillCode, "No fill.");

    public string GetMessage() => Message;

    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";
}
