using System.Globalization;
using System.Numerics;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Scenes;

namespace Velmora.LoadGarland;

/// <summary>
/// Shows one stored garland on its own: once the database is open it builds the garland of the element,
/// shows the display copy and frames it as the palette tiles frame a garland. An element that is no
/// garland ends the app with a list of the garland ids.
/// </summary>
public class GarlandScreenComponent : Component
{
    /// <summary>The exit code of an element id that names no garland.</summary>
    public const int NoSuchGarland = 2;

    /// <summary>The element whose garland is shown.</summary>
    public int elementId;

    /// <summary>The camera that frames the garland.</summary>
    public Camera? screenCamera;

    /// <summary>The builder, once the garland is built.</summary>
    public BalloonSpawner? spawner;

    private bool done;

    protected override void Update()
    {
        if (done || !DatabaseManager.isLoaded)
        {
            return;
        }
        done = true;
        if (ReadGarland(elementId) is not { } config)
        {
            var ids = string.Join(", ", GarlandIds().Select(i => i.ToString(CultureInfo.InvariantCulture)));
            OpenedScreenStatus.Of(EngineLoop.Current).Fail(NoSuchGarland, $"No garland has the element id {elementId}. Garlands: {ids}");
            Application.Quit();
            return;
        }
        spawner = BalloonSpawnerFactory.Create(Transform);
        StartRoutine(Show(config));
    }

    /// <summary>Frames bounds as the palette tiles do: orthographic, 10 % of margin, standing back along z.</summary>
    public static void AdjustCameraToBounds(Camera camera, Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var e = bounds.Extents;
        camera.Orthographic = true;
        camera.OrthographicSize = MathF.Max(e.Y, e.X / camera.Aspect) * 1.1f;
        var largest = MathF.Max(e.X, e.Y);
        camera.Transform.Position = bounds.Center - new Vector3(0f, 0f, 5.5f * largest);
        camera.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>The garland configuration of a garland element (groups 80 and 117), or none.</summary>
    public static GarlandConfig? ReadGarland(int id)
    {
        var element = Element.GetElementById(id);
        if (element?.group_id is not (Group.GARLANDS_GROUP or Group.MY_GARLANDS_GROUP))
        {
            return null;
        }
        var json = ElementAttribute.GetElementAttribute(id, ElementAttribute.GARLAND_JSON_ATTRIBUTES)?.value;
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }
        try
        {
            return JsonMapper.FromJson<GarlandConfig>(json);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error("The garland of element " + Log.Num(id) + " cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The ids of the garland elements whose configuration this screen can show, in id order.</summary>
    public static List<int> GarlandIds() =>
        [.. Element.GetAllElementsByGroups([Group.GARLANDS_GROUP, Group.MY_GARLANDS_GROUP], false, 1, 0, false)
            .Select(e => e.id)
            .Where(id => ReadGarland(id) is not null)
            .Order()];

    private System.Collections.IEnumerator Show(GarlandConfig config)
    {
        yield return spawner!.SpawnGarlandCorutine(config);
        if (spawner.currentGarlandAlt is not { } display)
        {
            yield break;
        }
        display.SceneObject.SetActive(true);
        if (screenCamera is not null)
        {
            AdjustCameraToBounds(screenCamera, BalloonSpawner.CalculateBounds(display.SceneObject));
        }
    }
}
