using Velmora.Engine.Runtime;

namespace Velmora.Engine.Rendering;

/// <summary>
/// What draws a scene object: a sorting layer and order, materials (shared, or copies of its own once
/// <see cref="Materials"/> is read), world bounds, and the items it adds to a camera's draw list.
/// Subclasses that override <see cref="OnEnable"/> or <see cref="OnDisable"/> call the base.
/// </summary>
public abstract class Renderer : Component
{
    private List<Material> sharedMaterials = [];
    private bool ownsMaterials;

    /// <summary>The sorting layer by name ("Default" or "Top").</summary>
    public string SortingLayerName { get; set; } = SortingLayers.Default;

    /// <summary>Order inside the sorting layer, -32768 to 32767 (beyond that it counts as the nearest end); higher draws later, in front.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The box around what the renderer draws, in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The materials as assigned (shared with other renderers).</summary>
    public IReadOnlyList<Material> SharedMaterials => sharedMaterials;

    /// <summary>The first shared material, or null; setting it replaces the list with one material.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Count > 0 ? sharedMaterials[0] : null;
        set
        {
            sharedMaterials.Clear();
            if (value is not null)
            {
                sharedMaterials.Add(value);
            }
            ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own materials: reading makes copies of the shared ones the first time.</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            if (!ownsMaterials)
            {
                for (var i = 0; i < sharedMaterials.Count; i++)
                {
                    sharedMaterials[i] = new Material(sharedMaterials[i]);
                }
                ownsMaterials = true;
            }
            return sharedMaterials;
        }
    }

    /// <summary>This renderer's own first material (copied from the shared one on first use), or null.</summary>
    public Material? Material => Materials.Count > 0 ? Materials[0] : null;

    /// <summary>Replaces the materials (kept as given, shared).</summary>
    public void SetSharedMaterials(IEnumerable<Material> materials)
    {
        sharedMaterials.Clear();
        sharedMaterials.AddRange(materials);
        ownsMaterials = false;
    }

    /// <summary>Replaces the materials with ones this renderer owns (not copied again).</summary>
    public void SetMaterials(IEnumerable<Material> materials)
    {
        sharedMaterials.Clear();
        sharedMaterials.AddRange(materials);
        ownsMaterials = true;
    }

    /// <summary>
    /// A copied renderer gets its own material list, and its own copies of the materials the original
    /// owned, so recolouring the copy leaves the original as it was; shared materials stay shared.
    /// </summary>
    protected override void OnCopied()
    {
        sharedMaterials = ownsMaterials ? [.. sharedMaterials.Select(m => new Material(m))] : [.. sharedMaterials];
    }

    /// <summary>Adds the items this renderer draws for a view; the list already carries its layer, sorting and source.</summary>
    protected internal abstract void Collect(DrawList list, RenderView view);

    protected override void OnEnable() => RenderWorld.Of(SceneObject.Loop).Add(this);

    protected override void OnDisable() => RenderWorld.Of(SceneObject.Loop).Remove(this);
}
