namespace Calmora.Platform;

/// <summary>No game-services platform: no one is ever signed in. The desktop build has none.</summary>
public sealed class NoGameServices : IGameServices
{
    public static readonly NoGameServices Instance = new();

    public bool IsSignedIn => false;

    public string UserName => "";
}
