using System.Globalization;
using Velmora.DB.Models;

namespace Velmora.DB.FirebaseModels;

/// <summary>
/// What the upload and download of a creation need from the app above the database layer: the signed-in
/// user's id, the garland thumbnails and their upload, the attribute search, the loading bar and the device
/// culture of the value readers. The app builds one per call from its services.
/// </summary>
public sealed class CreationServices
{
    /// <summary>The signed-in user's record id; none when nobody is signed in or no record is loaded.</summary>
    public string? CreatorUserId { get; init; }

    /// <summary>The PNG thumbnail (longest side 128) of a garland's picture by its image path, or none.</summary>
    public Func<string?, byte[]?> GarlandThumbnail { get; init; } = _ => null;

    /// <summary>Uploads a garland thumbnail under its file name; its own failures are logged and swallowed.</summary>
    public Func<string, byte[], Task> UploadGarlandThumbnail { get; init; } = (_, _) => Task.CompletedTask;

    /// <summary>A local element of the group whose attributes match, no picture file required; none when there is none.</summary>
    public Func<int, List<ElementAttribute>, Task<Element?>> FindMatchingElement { get; init; } = (_, _) => Task.FromResult<Element?>(null);

    /// <summary>The app's loading bar and progress; none when no bar exists.</summary>
    public ILoadingProgress? LoadingBar { get; init; }

    /// <summary>The number format of the device, for numbers stored as text.</summary>
    public IFormatProvider Culture { get; init; } = CultureInfo.CurrentCulture;
}

/// <summary>The app's loading progress (0 to 1) and the bar that shows it.</summary>
public interface ILoadingProgress
{
    /// <summary>The progress shared by the loading steps.</summary>
    float loadingPercent { get; set; }

    /// <summary>The target the bar creeps toward while nothing else moves it.</summary>
    void SetTargetPercentage(float target);

    /// <summary>Moves the bar to a value over the given seconds.</summary>
    void UpdateLoadingBar(float value, float seconds);
}
