using Calmora.Platform;

namespace Calmora.CrossPromo;

/// <summary>
/// One cached promotion: the promoted app, the link that opens it, its weight in the random
/// choice and the file stems of its three pictures in the data folder.
/// </summary>
public sealed class RemoteImages
{
    /// <summary>The largest picture file read back; anything larger is not a picture this game wrote.</summary>
    public const long MAX_FILE_BYTES = CrossPromoManager.MAX_CACHE_BYTES;

    /// <summary>The promoted app's id, its key in the table.</summary>
    public string bundleID;

    /// <summary>The link that opens the promoted app.</summary>
    public string url;

    /// <summary>Weight in the random choice.</summary>
    public int priority;

    public string image_large;

    public string image_small;

    public string image_icon;

    /// <param name="pathLarge">File stem of the large picture.</param>
    /// <param name="pathSmall">File stem of the small picture.</param>
    /// <param name="pathIcon">File stem of the icon.</param>
    /// <param name="id">The promoted app's id.</param>
    /// <param name="appUrl">The link to open.</param>
    /// <param name="appPriority">Weight in the random choice.</param>
    /// <param name="folder">The data folder the pictures are kept in; none reads no picture.</param>
    public RemoteImages(string pathLarge, string pathSmall, string pathIcon, string id, string appUrl, int appPriority, string? folder = null)
    {
        image_large = pathLarge ?? "";
        image_small = pathSmall ?? "";
        image_icon = pathIcon ?? "";
        bundleID = id ?? "";
        url = appUrl ?? "";
        priority = appPriority;
        Folder = folder;
    }

    /// <summary>Where the picture files are.</summary>
    public string? Folder { get; }

    /// <summary>The stem of a picture type: <see cref="RemoteImage.ImageType.Small"/> the small one, <see cref="RemoteImage.ImageType.Large"/> the large one, any other value the icon.</summary>
    public string StemOf(RemoteImage.ImageType imageType) => imageType switch
    {
        RemoteImage.ImageType.Small => image_small,
        RemoteImage.ImageType.Large => image_large,
        _ => image_icon,
    };

    /// <summary>The picture file of a type, or null when its stem is empty or may not name a file.</summary>
    public string? PathOf(RemoteImage.ImageType imageType) => CrossPromoCache.PathOf(Folder, StemOf(imageType));

    /// <summary>The cached picture of a type, or none when its stem is empty, its file is missing or does not decode.</summary>
    public RgbaImage? GetTexture(RemoteImage.ImageType imageType)
    {
        var path = PathOf(imageType);
        if (path is null) return null;
        return SafeFile.Read(path, MAX_FILE_BYTES, "the promotion picture") is { } bytes ? PngPicture.TryDecode(bytes, out _) : null;
    }

    /// <summary>A sprite of the whole cached picture of a type, centred; none when there is no picture.</summary>
    public Sprite? GetSprite(RemoteImage.ImageType imageType)
    {
        var texture = GetTexture(imageType);
        return texture is null ? null : new Sprite("CrossPromo " + StemOf(imageType), texture.Width, texture.Height, texture.Pixels);
    }
}
