using System.Globalization;
using System.Numerics;
using Velmora.DB;
using Velmora.DB.Migrations;
using Velmora.DB.Models;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Common.Balloons;

/// <summary>
/// The garland builder's built-in resources: the balloon template, the balloon looks by material number
/// and the block highlight, registered in <see cref="BuiltInResources"/> once per app.
/// </summary>
public static class BalloonResources
{
    /// <summary>Where the balloon template is registered.</summary>
    public const string TemplatePath = BuiltInResources.TemplatesFolder + "Balloon";

    /// <summary>The catalogue's latex balloons, the group a sub-element swap picks from.</summary>
    public const int LatexBalloonsGroup = 72;

    /// <summary>The name of the block highlight material.</summary>
    public const string HighlightName = "BalloonHighlight";

    /// <summary>
    /// The body's width at scale 1. Garlands store balloons of scale 0.06 (a small accent balloon) to about
    /// 0.22 (a large one); the three-balloon cluster of the older catalogue, whose balloons sit 0.84 to 1.2
    /// apart at scale 0.06, touches only when a body is this wide, and every garland is laid out to it.
    /// </summary>
    public const float TemplateSize = 20f;

    /// <summary>The template's mesh detail (around, top to neck) up close, from 96 pixels down and from 32 pixels down.</summary>
    private static readonly (float MinPixels, int Segments, int Rings)[] Detail = [(float.PositiveInfinity, 32, 24), (96f, 16, 12), (32f, 8, 8)];

    /// <summary>Registers the template, the three looks and the highlight unless this app has them already.</summary>
    public static void EnsureRegistered()
    {
        if (BuiltInResources.FindMaterial(HighlightName) is not null)
        {
            return;
        }
        var mesh = TemplateMesh(Detail[0].Segments, Detail[0].Rings);
        IReadOnlyList<(float, Mesh)> levels = [.. Detail.Skip(1).Select(d => (d.MinPixels, TemplateMesh(d.Segments, d.Rings)))];
        BuiltInResources.RegisterTemplate(TemplatePath, () =>
        {
            var balloon = new SceneObject("Balloon");
            balloon.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.DetailLevels = levels;
                r.SetSharedMaterials([Look(BalloonLooks.Mate)!]);
            });
            return balloon;
        });
        for (var number = 0; number < BalloonLooks.All.Count; number++)
        {
            BuiltInResources.RegisterMaterial(BalloonLooks.Create(number, Color.White));
        }
        var highlight = new Material(ShaderCatalog.LitOutlined, HighlightName) { Color = new Color(1f, 1f, 1f, 0.35f) };
        highlight.SetFloat(ShaderCatalog.ShowOutlineProperty, 1f);
        BuiltInResources.RegisterMaterial(highlight);
        BuiltInResources.RegisterMaterialResolver(BalloonElementLook);
    }

    /// <summary>
    /// The look of a balloon element named by its id in decimal: its material number's look in its colour, named
    /// by the id. Legacy garland blocks ask for their sub-element's element this way; none for any other name, for
    /// an element that is no balloon and for a balloon without a readable material.
    /// </summary>
    public static Material? BalloonElementLook(string name)
    {
        if (name.Length == 0 || !name.All(char.IsAsciiDigit) || !int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            || !IsDatabaseOpen())
        {
            return null;
        }
        if (RowMapper.Find<Element>(id) is not { group_id: { } group } || !IsBalloonGroup(group))
        {
            return null;
        }
        var materialText = ElementAttribute.GetElementAttribute(id, ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE)?.value;
        if (string.IsNullOrWhiteSpace(materialText))
        {
            return null;
        }
        var number = MaterialIndex.GetIndexByMaterialName(materialText.Trim());
        var colourText = ElementAttribute.GetElementAttribute(id, ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE)?.value;
        var colour = string.IsNullOrEmpty(colourText) ? Color.White : Tools.HexToColor(colourText) ?? Color.White;
        var look = BalloonLooks.Create(number, colour);
        look.Name = name;
        return look;
    }

    /// <summary>The user's single balloons and the catalogue's latex balloons with their size groups.</summary>
    private static bool IsBalloonGroup(int groupId) =>
        groupId is Group.MY_LATEX_GROUP or LatexBalloonsGroup
        || RowMapper.Find<Group>(groupId)?.parent_group_id == LatexBalloonsGroup;

    private static bool IsDatabaseOpen()
    {
        try
        {
            _ = SharedConnection.Current;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The registered look of a material number, or none.</summary>
    public static Material? Look(int number) =>
        number >= 0 && number < BalloonLooks.All.Count ? BuiltInResources.FindMaterial(BalloonLooks.All[number]) : null;

    /// <summary>The registered looks in material-number order.</summary>
    public static List<Material> Looks() => [.. Enumerable.Range(0, BalloonLooks.All.Count).Select(Look).OfType<Material>()];

    /// <summary>The balloon mesh of a detail grown so that its body is <see cref="TemplateSize"/> across.</summary>
    public static Mesh TemplateMesh(int segments, int rings)
    {
        var unit = BalloonMeshFactory.Create(segments, rings);
        // The factory's body is a little narrower than its one unit; the template sizes the body itself.
        var grow = TemplateSize / unit.Bounds.Size.X;
        var positions = unit.Vertices.Select(v => v * grow).ToArray();
        var mesh = new Mesh("Balloon");
        mesh.SetGeometry(positions, [.. unit.Indices], [.. unit.Normals]);
        return mesh;
    }
}
