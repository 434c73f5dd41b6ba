namespace Velmora.Common.CommonModules;

/// <summary>
/// The reply record of the picture functions: background removal, inflate and reimagine (`element_id`,
/// `image`), the realistic render (`image`, `storage_path`, `expiresAt`, `alert`) and one generated picture (`id`, `image`).
/// </summary>
public sealed class ImageResponse
{
    /// <summary>Reimagine: the backend's id of the new picture, a decimal integer.</summary>
    public string? element_id;

    /// <summary>The picture as a data URI.</summary>
    public string? image;

    /// <summary>The render: where the backend stored it.</summary>
    public string? storage_path;

    /// <summary>The render: when the stored copy expires.</summary>
    public string? expiresAt;

    /// <summary>The render: the message of an error reply.</summary>
    public AlertMessage? alert;

    /// <summary>A generated picture: the backend's id.</summary>
    public string? id;
}

/// <summary>The reply of picture generation: the pictures in tile order, or the alert of an error reply.</summary>
public sealed class ImagesResponse
{
    public List<ImageResponse> images = [];
    public AlertMessage? alert;
}
