using System.Numerics;
using Velmora.DB;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.LoadGarland;

namespace Velmora.Scenes;

/// <summary>Builds the screen that shows one stored garland on a plain background.</summary>
public static class GarlandScreenBuilder
{
    /// <summary>The screen-name prefix: "garland:" followed by a local element id.</summary>
    public const string Prefix = "garland:";

    private static readonly Color Background = new(0.96f, 0.95f, 0.98f, 1f);

    /// <summary>The element id of a "garland:ID" screen name, or none.</summary>
    public static int? ElementIdOf(string name) =>
        name.StartsWith(Prefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(Prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
            ? id : null;

    public static void Build(int elementId)
    {
        if (DatabaseManager.Instance is null)
        {
            new SceneObject(nameof(DatabaseManager)).AddComponent<DatabaseManager>();
        }
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        new SceneObject("Garland screen").AddComponent<GarlandScreenComponent>(g =>
        {
            g.elementId = elementId;
            g.screenCamera = camera;
        });
    }
}
