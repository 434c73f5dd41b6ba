using Velmora.Common.CataloguePictures;
using Velmora.DB.Models;
using Velmora.Engine.Runtime;

namespace Velmora.LoadGarland;

/// <summary>The balloon drawing of the catalogue's pictures: the garland builder itself, so a picture's balloons are the stage's.</summary>
public sealed class GarlandPictureBuilder : IBalloonBuilder
{
    public BuiltBalloons Build(GarlandConfig config)
    {
        var spawner = BalloonSpawnerFactory.Create();
        // A picture is taken of the display copy alone.
        spawner.withCaptureCopy = false;
        try
        {
            var steps = spawner.SpawnGarlandCorutine(config);
            steps.MoveNext();
            var built = spawner.currentGarlandAlt?.SceneObject ?? throw new InvalidOperationException("The garland builder built nothing.");
            built.SetActive(true);
            return new BuiltBalloons(built, BalloonSpawner.CalculateBounds(built), () => EngineObject.DestroyImmediate(spawner.SceneObject));
        }
        catch
        {
            EngineObject.DestroyImmediate(spawner.SceneObject);
            throw;
        }
    }
}
