using System.Globalization;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// One block of a built garland: the balloons of one colour and material. It repaints its own balloons
/// and tells the garland builder of real changes through its two callbacks; a preview-only change tells nobody.
/// </summary>
public class GarlandBlockComponent : SubElementInStageComponent
{
    /// <summary>The render layer of material 0; material m is drawn on layer 9 + m.</summary>
    public const int FirstBalloonLayer = 9;

    /// <summary>The shader name of the balloon looks that carry the outline switch.</summary>
    public const string OutlineShaderName = ShaderCatalog.LitOutlined;

    /// <summary>The outline switch of <see cref="OutlineShaderName"/> materials.</summary>
    public const string ShowOutlineProperty = ShaderCatalog.ShowOutlineProperty;

    /// <summary>The balloons of the block, in balloon order.</summary>
    public MeshRenderer[] balloonsMeshRenderers = [];

    /// <summary>The highlight added to every balloon while the block is selected; none on merged garlands.</summary>
    public Material? selectedMaterial;

    /// <summary>Told (block id, material number in decimal) when the block's material changes for real.</summary>
    public Action<int, string>? onCallChangeMaterial;

    /// <summary>Told (block id, colour) when the block's colour changes for real.</summary>
    public Action<int, Color>? onCallChangeColor;

    /// <summary>The block colour as hex text.</summary>
    public string? color;

    /// <summary>The block's balloon material number.</summary>
    public int material;

    /// <summary>The block's index in its garland; -1 until the builder sets it.</summary>
    public int blockId = -1;

    /// <summary>Each balloon's own materials, remembered the first time the block touches it.</summary>
    public Dictionary<MeshRenderer, List<Material?>> originalMaterials = new(ReferenceEqualityComparer.Instance);

    /// <summary>True while the block is highlighted.</summary>
    public bool isSelected;

    /// <summary>
    /// The render layer of a material number: 9 + the number, or 9 when that falls outside the engine's
    /// layers 0 to 31 (so a stray number never ends a build).
    /// </summary>
    public static int LayerOfMaterial(int materialNumber) =>
        materialNumber is >= -FirstBalloonLayer and <= 31 - FirstBalloonLayer ? FirstBalloonLayer + materialNumber : FirstBalloonLayer;

    /// <summary>
    /// Binds the sub-element, then gives every balloon its own copy of the built-in material named by the
    /// sub-element's element id (a balloon element's look in its colour) and remembers the balloons' materials.
    /// When no material answers to that id the balloons keep the look they were built with.
    /// </summary>
    public override void Init(ProjectSubElements projectSubElement)
    {
        ArgumentNullException.ThrowIfNull(projectSubElement);
        base.Init(projectSubElement);
        var elementId = projectSubElement.element?.id ?? projectSubElement.sub_element_id;
        var look = Tools.FindMaterialByName(elementId.ToString(CultureInfo.InvariantCulture));
        foreach (var balloon in Present())
        {
            if (look is not null)
            {
                var previous = balloon.SharedMaterials.Count > 0 ? balloon.SharedMaterials[0] : null;
                var own = new Material(look);
                balloon.SetMaterials([own]);
                // The balloon's former copy is its own; the looks of the registry are shared and stay.
                if (previous is not null && !ReferenceEquals(previous, look))
                {
                    previous.Destroy();
                }
                originalMaterials.Remove(balloon);
            }
            Remember(balloon);
        }
    }

    public void setOnCallChangeMaterialCallback(Action<int, string>? callback) => onCallChangeMaterial = callback;

    public void setOnCallChangeColorCallback(Action<int, Color>? callback) => onCallChangeColor = callback;

    /// <summary>Highlights the block: every balloon shows its remembered materials followed by the highlight.</summary>
    public void SelectBlock()
    {
        if (isSelected)
        {
            return;
        }
        isSelected = true;
        foreach (var balloon in Present())
        {
            var remembered = Remember(balloon);
            var list = remembered.OfType<Material>().ToList();
            if (selectedMaterial is not null)
            {
                list.Add(selectedMaterial);
            }
            balloon.SetMaterials(list);
        }
    }

    /// <summary>Removes the highlight: every remembered balloon gets its materials back.</summary>
    public void DeselectBlock()
    {
        if (!isSelected)
        {
            return;
        }
        isSelected = false;
        foreach (var balloon in Present())
        {
            if (originalMaterials.TryGetValue(balloon, out var remembered))
            {
                balloon.SetMaterials(remembered.OfType<Material>());
            }
        }
    }

    /// <summary>Gives every balloon the material and its layer; unless a preview, tells the builder.</summary>
    public void ChangeMaterial(Material? mat, int matId, bool changeOnlyPreview)
    {
        material = matId;
        var layer = LayerOfMaterial(matId);
        if (layer != FirstBalloonLayer + matId)
        {
            Log.Warning("Material index " + Log.Num(matId) + " has no render layer of its own; its balloons go on layer " + Log.Num(layer) + ".");
        }
        foreach (var balloon in Present())
        {
            var remembered = Remember(balloon);
            var current = balloon.SharedMaterials.Cast<Material?>().ToList();
            if (current.Count == 0)
            {
                current.Add(null);
            }
            if (current[0] is { } own && !ReferenceEquals(own, mat))
            {
                own.Destroy();
            }
            if (remembered.Count == 0)
            {
                remembered.Add(null);
            }
            remembered[0] = mat;
            if (isSelected)
            {
                current[0] = mat;
                balloon.SetSharedMaterials(current.OfType<Material>());
            }
            else
            {
                balloon.SharedMaterial = mat;
            }
            balloon.SceneObject.Layer = layer;
        }
        if (onCallChangeMaterial is not null && !changeOnlyPreview)
        {
            onCallChangeMaterial(blockId, matId.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Paints every balloon and stores the colour as hex text; unless a preview, tells the builder.</summary>
    public void ChangeColor(Color newColor, bool changeOnlyPreview)
    {
        color = Tools.ColorToHex(newColor);
        foreach (var balloon in Present())
        {
            var remembered = Remember(balloon);
            if (remembered.Count > 0 && remembered[0] is { } first)
            {
                first.Color = newColor;
            }
            if (isSelected)
            {
                var current = balloon.Materials;
                if (current.Count > 0)
                {
                    current[0].Color = newColor;
                }
            }
            else if (balloon.Material is { } own)
            {
                own.Color = newColor;
            }
        }
        if (onCallChangeColor is not null && !changeOnlyPreview)
        {
            onCallChangeColor(blockId, newColor);
        }
    }

    /// <summary>Shows or hides the outline of every balloon material that has the outline switch.</summary>
    public void SetOutlineVisible(bool visible)
    {
        foreach (var balloon in Present())
        {
            foreach (var m in balloon.SharedMaterials)
            {
                if (m.Shader == OutlineShaderName)
                {
                    m.SetFloat(ShowOutlineProperty, visible ? 1f : 0f);
                }
            }
        }
    }

    /// <summary>A copy of the block remembers nothing of the original's balloons.</summary>
    protected override void OnCopied() => originalMaterials = new(ReferenceEqualityComparer.Instance);

    protected override void OnDestroy()
    {
        foreach (var balloon in originalMaterials.Keys)
        {
            if (balloon.IsAlive && balloon.SharedMaterials.Count > 0)
            {
                balloon.SharedMaterials[0].Destroy();
            }
        }
        originalMaterials.Clear();
    }

    private IEnumerable<MeshRenderer> Present() => balloonsMeshRenderers.Where(b => b is { IsAlive: true });

    private List<Material?> Remember(MeshRenderer balloon)
    {
        if (!originalMaterials.TryGetValue(balloon, out var list))
        {
            list = [.. balloon.Materials];
            originalMaterials[balloon] = list;
        }
        return list;
    }
}
