using System.Globalization;
using Velmora.Common.CataloguePictures;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Scenes;

/// <summary>
/// The templates of the catalogue elements that carry their own ("Prefabs/elements/" + remote id, the elements of
/// collider type 0): a stage object with its sprite renderer and a trigger collider traced from the picture it is
/// given. One factory serves every such element, so none is left without a template.
/// </summary>
public static class ElementTemplateBuilder
{
    /// <summary>The collider type of the elements that have a template of their own.</summary>
    public const int OwnTemplateType = 0;

    /// <summary>
    /// The scale a template is shown at while its row stores none: the catalogue's pictures are sized so that pixels
    /// ÷ 100 × 2 gives the real proportions between elements on the stage.
    /// </summary>
    public const float StageScale = 2f;

    /// <summary>Registers the templates of the catalogue's type-0 elements, read from the description once it is there.</summary>
    public static void Register(EngineLoop loop, Func<CatalogueDescription?> description)
    {
        ArgumentNullException.ThrowIfNull(description);
        BuiltInResources.RegisterTemplates(loop, BuiltInResources.TemplatesFolder, name =>
            TemplateFacts(description(), name) is { } facts ? Build(name, facts.Category == DB.Models.Category.BACKGROUNDS_CATEGORY) : null);
    }

    /// <summary>The facts of the type-0 element whose template has this name (its remote id in decimal), or none.</summary>
    public static ElementFacts? TemplateFacts(CatalogueDescription? description, string name)
    {
        if (description is null || !int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            || id <= 0 || id.ToString(CultureInfo.InvariantCulture) != name)
        {
            return null;
        }
        return description.Local.FirstOrDefault(e => e.Facts.Type == OwnTemplateType && e.Facts.LocalId > 0 && e.RemoteId == id)?.Facts;
    }

    /// <summary>
    /// A fresh template object. A background never takes touches (it has no drag or lock handler), so its collider is
    /// there but off and is never traced.
    /// </summary>
    public static SceneObject Build(string name, bool background)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.Transform.LocalScale = new System.Numerics.Vector3(StageScale, StageScale, 1f);
        var renderer = sceneObject.AddComponent<SpriteRenderer>();
        var collider = sceneObject.AddComponent<PolygonCollider2D>();
        collider.IsTrigger = true;
        if (background)
        {
            collider.Enabled = false;
        }
        else
        {
            sceneObject.AddComponent<PictureOutlineColliderComponent>(t =>
            {
                t.spriteRenderer = renderer;
                t.outlineCollider = collider;
            });
        }
        sceneObject.AddComponent<ElementInStageComponent>();
        return sceneObject;
    }
}
