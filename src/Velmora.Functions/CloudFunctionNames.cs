/*
 * Keeps the cloud function names as compile-time constants, so another assembly sees a changed
 * value only after it is rebuilt.
 */
namespace Velmora.Functions;

/// <summary>The names of the cloud functions the app calls.</summary>
public static class CloudFunctionNames
{
    public const string SearchElements = "searchElements";
    public const string SpawnElement = "spawnElement";
    public const string SpawnGarland = "spawnGarland";
    /// <summary>
    /// This value ends in "App" though the constant's name does not, and CreateGarland differs
    /// likewise, so never derive one from the other.
    /// </summary>
    public const string RegisterUsedPalette = "registerUsedPaletteApp";
    public const string ManageGeneratedImages = "manageGeneratedImages";
    public const string RemoveBackground = "removeBackground";
    public const string Inflate = "inflate";
    public const string Reimagine = "reimagine";
    public const string GenerateProjectRender = "generateProjectRender";
    public const string CreateGarland = "createGarlandApp";
    public const string GeneratePrompts = "generatePrompts";
    public const string CreateImage = "createImage";
}
