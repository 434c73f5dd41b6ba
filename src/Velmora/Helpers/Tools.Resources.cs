using System.Globalization;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Helpers;

public static partial class Tools
{
    /// <summary>The built-in picture <paramref name="spriteName"/> of "Sprites/" + <paramref name="folderName"/>, or none.</summary>
    public static Sprite? FindSpriteByName(string folderName, string spriteName) =>
        BuiltInResources.LoadSprite("Sprites/" + folderName, spriteName);

    /// <summary>The built-in picture <paramref name="spriteName"/> of "Sprites/Colorable", or none.</summary>
    public static Sprite? FindSpriteColorableByName(string spriteName) =>
        BuiltInResources.LoadSprite("Sprites/Colorable", spriteName);

    /// <summary>
    /// The element template "Prefabs/elements/" + <paramref name="templateName"/> when <paramref name="elementInternalId"/>
    /// is 0 or the name is "0", else "Prefabs/elements/" + the id; none when no such template exists.
    /// </summary>
    public static SceneObject? FindTemplateByName(string templateName, int elementInternalId) =>
        BuiltInResources.LoadTemplate(TemplatePath(templateName, elementInternalId));

    /// <summary>The same look-up under the name the stage uses.</summary>
    public static SceneObject? FindPrefabByName(string templateName, int elementInternalId) =>
        FindTemplateByName(templateName, elementInternalId);

    /// <summary>The built-in material of that name (garland blocks pass a material number as text), or none.</summary>
    public static Material? FindMaterialByName(string materialName) => BuiltInResources.FindMaterial(materialName);

    /// <summary>The resource path of an element's template.</summary>
    public static string TemplatePath(string templateName, int elementInternalId) =>
        BuiltInResources.TemplatesFolder + (elementInternalId == 0 || templateName == "0"
            ? templateName
            : elementInternalId.ToString(CultureInfo.InvariantCulture));
}
