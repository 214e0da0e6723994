namespace Calmora.Ui;

/// <summary>The addresses the consent dialog links to.</summary>
public sealed record ConsentAddresses(string TermsOfService, string PrivacyPolicy)
{
    public static readonly ConsentAddresses Default = new("https://calmora.example/terms", "https://calmora.example/privacy");
}
