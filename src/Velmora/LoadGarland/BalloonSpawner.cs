using System.Collections;
using System.Numerics;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Color = Velmora.Engine.Rendering.Color;

namespace Velmora.LoadGarland;

/// <summary>
/// The garland builder: turns a garland configuration into a three-dimensional garland of balloon
/// meshes (a capture copy 40 units behind a display copy), writes block changes back into the caller's
/// configuration, destroys what it built and merges built garlands into one new garland.
/// </summary>
public class BalloonSpawner : Component
{
    public const string MissingSettingsError = "Please assign all required fields in the editor.";
    public const string InvalidMaterialWarning = "Invalid material index {0} for block with color {1}. Using default material.";
    public const string RootName = "Garland";
    public const string BlockNamePrefix = "block_";

    /// <summary>How far the capture copy sits behind the display copy.</summary>
    public const float CaptureCopyDepth = 40f;

    /// <summary>The balloons' sorting layer and order.</summary>
    public const string BalloonSortingLayer = "Top";
    public const int BalloonSortingOrder = 10;

    /// <summary>The trigger sphere's share of the balloon's largest half-size.</summary>
    public const float TriggerRadiusFactor = 0.8f;

    /// <summary>The template of one balloon: builds a fresh object with a mesh renderer.</summary>
    public Func<SceneObject>? balloonTemplate;

    /// <summary>Balloon materials by material number.</summary>
    public List<Material> materials = [];

    /// <summary>The highlight handed to every built block for its selected state.</summary>
    public Material? selectedBlockMaterial;

    /// <summary>A configuration text the builder only checks for presence.</summary>
    public string? jsonConfig;

    /// <summary>
    /// Whether a build also makes the capture copy behind the display copy (the stage's captures need it). Without it the
    /// garland is built once, as the display copy alone, and <see cref="currentGarland"/> stays none.
    /// </summary>
    public bool withCaptureCopy = true;

    /// <summary>The editor stage whose lowest depth places the garland in front; the editor's when none is set.</summary>
    public DecoEditionStage? decoEditionStage;

    private ElementInStageComponent? capture;
    private ElementInStageComponent? display;

    /// <summary>The root component of the capture copy of the last built garland, or none.</summary>
    public ElementInStageComponent? currentGarland
    {
        get => capture is { IsAlive: true } ? capture : null;
        private set => capture = value;
    }

    /// <summary>The root component of the display copy of the last built garland, or none.</summary>
    public ElementInStageComponent? currentGarlandAlt
    {
        get => display is { IsAlive: true } ? display : null;
        private set => display = value;
    }

    /// <summary>The configuration of the last built garland: the caller's record itself, not a copy.</summary>
    public GarlandConfig? garlandConfig { get; private set; }

    protected override void Start()
    {
        HasSettings();
    }

    /// <summary>Builds <paramref name="config"/>, waits one frame and ends; read the copies afterwards.</summary>
    public IEnumerator SpawnGarlandCorutine(GarlandConfig config)
    {
        if (HasSettings())
        {
            garlandConfig = config;
            SpawnBalloons();
        }
        yield return null;
    }

    /// <summary>Builds <see cref="garlandConfig"/>: blocks, balloons, centring, placement and the display copy.</summary>
    public void SpawnBalloons()
    {
        if (!HasSettings() || garlandConfig is not { } config)
        {
            return;
        }
        var root = new SceneObject(RootName, Transform);
        root.SetActive(false);
        root.Transform.Position = Vector3.Zero;
        var rootComponent = root.AddComponent<ElementInStageComponent>();
        rootComponent.isElementPreview = true;
        // Stored configurations come from files and the backend: a missing list reads as empty.
        var blockList = config.blocks ?? [];
        var blocks = new SubElementInStageComponent[blockList.Count];
        rootComponent.subElementInStageComponents = blocks;

        for (var i = 0; i < blockList.Count; i++)
        {
            var data = blockList[i] ?? new BlockData();
            var block = new SceneObject(BlockNamePrefix + Log.Num(i));
            block.Transform.Position = Vector3.Zero;
            var blockComponent = block.AddComponent<GarlandBlockComponent>();
            blockComponent.color = data.color;
            blockComponent.material = data.material;
            blockComponent.blockId = i;
            blockComponent.selectedMaterial = selectedBlockMaterial;
            blockComponent.setOnCallChangeColorCallback(ChangeBlockColor);
            blockComponent.setOnCallChangeMaterialCallback(ChangeBlockMaterial);
            blocks[i] = blockComponent;

            var blockMaterial = BlockMaterial(data);
            var blockColor = BlockColor(data.color);
            var layer = GarlandBlockComponent.LayerOfMaterial(data.material);
            var stored = data.balloons ?? [];
            var renderers = new List<MeshRenderer>(stored.Count);
            var balloons = new List<SceneObject>(stored.Count);
            foreach (var balloonData in stored)
            {
                if (balloonData is null)
                {
                    continue;
                }
                var balloon = balloonTemplate!();
                balloon.Transform.Position = balloonData.position;
                balloon.Transform.Rotation = EulerAngles.ToQuaternion(balloonData.rotation);
                balloon.Transform.LocalScale = balloonData.scale;
                balloon.AddComponent<RendererSortingLayer>(s =>
                {
                    s.MySortingLayer = BalloonSortingLayer;
                    s.MySortingOrderInLayer = BalloonSortingOrder;
                });
                balloons.Add(balloon);
                if (balloon.GetComponent<MeshRenderer>() is not { } renderer)
                {
                    continue;
                }
                renderer.SetMaterials(blockMaterial is null ? [] : [new Material(blockMaterial)]);
                balloon.Layer = layer;
                if (blockColor is { } c && renderer.Material is { } own)
                {
                    own.Color = c;
                }
                AddTriggerSphere(balloon, renderer);
                renderers.Add(renderer);
            }
            foreach (var balloon in balloons)
            {
                balloon.Transform.SetParent(block.Transform, worldPositionStays: false);
            }
            blockComponent.balloonsMeshRenderers = [.. renderers];
            block.Transform.SetParent(root.Transform, worldPositionStays: true);
            block.Transform.LocalPosition = new Vector3(0f, 0f, block.Transform.LocalPosition.Z);
        }

        var bounds = CalculateBounds(root);
        var offset = bounds.Center - root.Transform.Position;
        foreach (var block in root.Transform.Children)
        {
            foreach (var balloon in block.Children)
            {
                balloon.Position -= offset;
            }
        }
        Place(root, rootComponent, bounds);
    }

    /// <summary>A 9-character colour text (# and eight digits) cut to its first 7; any other text unchanged.</summary>
    public static string NormalizeColor(string color) => color.Length == 9 ? color[..7] : color;

    /// <summary>
    /// The world box of an object: its own renderer's bounds, else the union of every mesh renderer below it,
    /// hidden ones included (the garland's root is hidden while it is built); else an empty box at its position.
    /// </summary>
    public static Bounds CalculateBounds(SceneObject target)
    {
        if (target.GetComponent<Renderer>() is { } own)
        {
            return own.Bounds;
        }
        Bounds? union = null;
        foreach (var renderer in target.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            union = union is { } u ? u.Encapsulate(renderer.Bounds) : renderer.Bounds;
        }
        return union ?? new Bounds(target.Transform.Position, Vector3.Zero);
    }

    /// <summary>Block callback: writes the colour as hex text into block <paramref name="blockId"/> of the configuration.</summary>
    public void ChangeBlockColor(int blockId, Color color)
    {
        if (garlandConfig is { } config)
        {
            GarlandAttributesUtils.ChangeBlockColor(config, blockId, Tools.ColorToHex(color));
        }
    }

    /// <summary>Block callback: writes the material number of the name into block <paramref name="blockId"/>.</summary>
    public void ChangeBlockMaterial(int blockId, string materialName)
    {
        if (garlandConfig is { } config)
        {
            GarlandAttributesUtils.ChangeBlockMaterial(config, blockId, GarlandsExtensionComponent.GetIndexByMaterialName(materialName));
        }
    }

    /// <summary>
    /// Merges built garlands into one new garland at <paramref name="newGarlandPosition"/>: blocks of equal colour
    /// and material become one block; the sources lose their balloons. Returns the new capture copy's root.
    /// </summary>
    public ElementInStageComponent? GetCombinedGarlands(List<ElementInStageComponent> garlands, Vector3 newGarlandPosition)
    {
        ArgumentNullException.ThrowIfNull(garlands);
        if (!HasSettings())
        {
            return null;
        }
        var root = new SceneObject(RootName, Transform);
        root.Transform.Position = newGarlandPosition;
        var rootComponent = root.AddComponent<ElementInStageComponent>();
        rootComponent.isElementPreview = true;
        var config = new GarlandConfig();

        var groups = new List<(string Color, int Material, List<GarlandBlockComponent> Blocks)>();
        var index = new Dictionary<(string, int), int>();
        foreach (var garland in garlands)
        {
            if (garland is not { IsAlive: true })
            {
                continue;
            }
            foreach (var entry in garland.subElementInStageComponents)
            {
                if (entry is not GarlandBlockComponent { IsAlive: true } block)
                {
                    continue;
                }
                var text = block.color ?? "";
                var key = (text.StartsWith('#') ? text : "#" + text, block.material);
                if (!index.TryGetValue(key, out var at))
                {
                    at = groups.Count;
                    index[key] = at;
                    groups.Add((key.Item1, key.material, []));
                }
                groups[at].Blocks.Add(block);
            }
        }

        var newBlocks = new SubElementInStageComponent[groups.Count];
        for (var j = 0; j < groups.Count; j++)
        {
            var (color, material, members) = groups[j];
            var block = new SceneObject(BlockNamePrefix + Log.Num(j));
            block.Transform.SetParent(root.Transform, worldPositionStays: true);
            block.Transform.Position = block.Transform.Position with { Z = 0f };
            var blockComponent = block.AddComponent<GarlandBlockComponent>();
            blockComponent.color = color;
            blockComponent.material = material;
            blockComponent.blockId = j;
            blockComponent.setOnCallChangeColorCallback(ChangeBlockColor);
            blockComponent.setOnCallChangeMaterialCallback(ChangeBlockMaterial);
            var renderers = new List<MeshRenderer>();
            foreach (var member in members)
            {
                foreach (var renderer in member.balloonsMeshRenderers)
                {
                    if (renderer is not { IsAlive: true })
                    {
                        continue;
                    }
                    renderer.Transform.SetParent(block.Transform, worldPositionStays: true);
                    renderers.Add(renderer);
                }
            }
            blockComponent.balloonsMeshRenderers = [.. renderers];
            var data = new BlockData { color = color, material = material };
            foreach (var renderer in renderers)
            {
                var t = renderer.Transform;
                data.balloons.Add(new BalloonData
                {
                    position = Round4(t.Position),
                    rotation = RoundAngles(t.EulerAnglesWorld),
                    scale = Round4(t.LossyScale),
                });
            }
            block.Transform.LocalPosition = block.Transform.LocalPosition with { Z = 0f };
            config.blocks.Add(data);
            newBlocks[j] = blockComponent;
        }
        rootComponent.subElementInStageComponents = newBlocks;
        Place(root, rootComponent, CalculateBounds(root));
        garlandConfig = config;
        return currentGarland;
    }

    /// <summary>Destroys both copies when present and forgets the configuration.</summary>
    public void DestroyGarlandSpawned()
    {
        if (currentGarland is { } c)
        {
            Destroy(c.SceneObject);
        }
        if (currentGarlandAlt is { } d)
        {
            Destroy(d.SceneObject);
        }
        currentGarland = null;
        currentGarlandAlt = null;
        garlandConfig = null;
    }

    /// <summary>A value rounded to 4 decimal places, ties to even, on its double-precision widening.</summary>
    public static float Round4(float value) => (float)Math.Round((double)value, 4, MidpointRounding.ToEven);

    private static Vector3 Round4(Vector3 v) => new(Round4(v.X), Round4(v.Y), Round4(v.Z));

    // Rounding may lift an angle just below 360 to 360, which reads as 0.
    private static Vector3 RoundAngles(Vector3 v)
    {
        static float Angle(float a)
        {
            var r = Round4(a);
            return r >= 360f ? r - 360f : r;
        }
        return new Vector3(Angle(v.X), Angle(v.Y), Angle(v.Z));
    }

    /// <summary>Puts the capture copy in front of the stage less 40 and makes the display copy in front (or only the display copy).</summary>
    private void Place(SceneObject root, ElementInStageComponent rootComponent, Bounds bounds)
    {
        var stage = decoEditionStage ?? DecoEditionController.instance?.decoEditionStage;
        var lowest = stage is { IsAlive: true } ? stage.GetLowestZOnStage() : 0f;
        var front = lowest - bounds.Extents.Z - 1f;
        if (!withCaptureCopy)
        {
            root.Transform.Position = root.Transform.Position with { Z = front };
            root.Transform.LocalScale = Vector3.One;
            currentGarland = null;
            currentGarlandAlt = rootComponent;
            return;
        }
        root.Transform.Position = root.Transform.Position with { Z = front - CaptureCopyDepth };
        var copy = SceneObject.Instantiate(root, Transform);
        currentGarland = rootComponent;
        currentGarlandAlt = copy.GetComponent<ElementInStageComponent>();
        root.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.Position = copy.Transform.Position with { Z = front };
    }

    private bool HasSettings()
    {
        if (balloonTemplate is null || jsonConfig is null || materials.Count == 0)
        {
            Log.Error(MissingSettingsError);
            return false;
        }
        return true;
    }

    private Material? BlockMaterial(BlockData data)
    {
        if (data.material >= 0 && data.material < materials.Count)
        {
            return materials[data.material];
        }
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, InvalidMaterialWarning, data.material, data.color));
        return materials.Count > 0 ? materials[0] : null;
    }

    /// <summary>
    /// The block's colour: an HTML colour after cutting 9 characters to 7, else the hex reading; none when
    /// neither reads, so the balloons keep the template's white (the hex reading has logged why).
    /// </summary>
    private static Color? BlockColor(string? text)
    {
        if (text is not null && text.StartsWith('#') && Tools.TryParseHtmlColor(NormalizeColor(text), out var html))
        {
            return html;
        }
        return Tools.HexToColor(text ?? "");
    }

    /// <summary>
    /// A trigger sphere around the balloon's drawn box, in the balloon's own coordinates; a scale axis of 0
    /// is left out of the largest so a malformed scale gives radius 0 instead of a division by zero.
    /// </summary>
    private static void AddTriggerSphere(SceneObject balloon, MeshRenderer renderer)
    {
        var world = renderer.Bounds;
        var scale = balloon.Transform.LossyScale;
        var radius = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            if (scale[axis] != 0f)
            {
                radius = MathF.Max(radius, world.Extents[axis] / MathF.Abs(scale[axis]));
            }
        }
        var sphere = balloon.AddComponent<SphereCollider3D>();
        sphere.IsTrigger = true;
        // A flattened balloon has no own coordinates to express the centre in; the mesh's centre stands in.
        sphere.Center = scale.X * scale.Y * scale.Z != 0f ? balloon.Transform.InverseTransformPoint(world.Center) : renderer.Mesh?.Bounds.Center ?? Vector3.Zero;
        sphere.Radius = TriggerRadiusFactor * radius;
    }
}
