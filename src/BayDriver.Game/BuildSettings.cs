namespace BayDriver.Game;

/// <summary>
/// Addresses fixed at build time. The screens open them through the platform (http and https
/// only); nothing else in the game builds an address.
/// </summary>
public static class BuildSettings
{
    /// <summary>This game's page in the store (the main menu's "Rate us").</summary>
    public const string StorePageAddress = "https://store.baydriver.example.com/apps/baydriver";

    /// <summary>The maker's page in the store (the main menu's "More games").</summary>
    public const string MakerPageAddress = "https://store.baydriver.example.com/developer/baydriver-games";

    /// <summary>The privacy policy (the main menu's "Privacy" and the consent dialog).</summary>
    public const string PrivacyPolicyAddress = "https://baydriver.example.com/privacy";
}
