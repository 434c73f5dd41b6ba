using Velmora.Common.Balloons;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.LoadGarland;

/// <summary>Assembles the garland builder as a scene does: the balloon template, the looks by number and the highlight.</summary>
public static class BalloonSpawnerFactory
{
    /// <summary>The configuration text the builder checks for: an empty garland.</summary>
    public const string EmptyGarlandJson = "{\"blocks\":[]}";

    /// <summary>A builder on a new object named "BalloonSpawner", under <paramref name="parent"/> when given.</summary>
    public static BalloonSpawner Create(Transform? parent = null)
    {
        BalloonResources.EnsureRegistered();
        var holder = new SceneObject("BalloonSpawner", parent);
        return holder.AddComponent<BalloonSpawner>(s =>
        {
            s.balloonTemplate = () => BuiltInResources.LoadTemplate(BalloonResources.TemplatePath)!;
            s.materials = BalloonResources.Looks();
            s.selectedBlockMaterial = BuiltInResources.FindMaterial(BalloonResources.HighlightName);
            s.jsonConfig = EmptyGarlandJson;
        });
    }
}
