namespace Calmora.Ui;

/// <summary>No table: every text keeps what its layout holds.</summary>
public sealed class LayoutCaptions : ICaptions
{
    public static readonly LayoutCaptions Instance = new();

    public string? Get(string key) => null;
}
