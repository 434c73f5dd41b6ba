using Velmora.Common.CataloguePictures;
using Velmora.DB.Models;

namespace Velmora.LoadGarland;

/// <summary>The garland builder as the catalogue's balloon pictures use it: the display copy alone, built at once.</summary>
public sealed class GarlandPictureBuilder : IGarlandPictureBuilder
{
    public GarlandPicturePieces Build(GarlandConfig config)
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
            return new GarlandPicturePieces(built, BalloonSpawner.CalculateBounds(built), spawner.SceneObject);
        }
        catch
        {
            Engine.Runtime.EngineObject.DestroyImmediate(spawner.SceneObject);
            throw;
        }
    }
}
