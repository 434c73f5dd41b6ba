using Velmora.DB.Models;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Common.CataloguePictures;

/// <summary>Balloons built into the running loop for one picture; disposing removes them again.</summary>
public sealed class BuiltBalloons(SceneObject root, Bounds bounds, Action remove) : IDisposable
{
    /// <summary>The object holding every balloon.</summary>
    public SceneObject Root { get; } = root;

    /// <summary>The world box round the balloons.</summary>
    public Bounds Bounds { get; } = bounds;

    public void Dispose() => remove();
}

/// <summary>
/// Builds the balloons of a garland configuration as the stage builds them: the garland feature's builder, handed to the
/// catalogue's pictures by the composition root, so these shared pictures draw balloons without knowing the feature.
/// </summary>
public interface IBalloonBuilder
{
    /// <summary>Builds the configuration's balloons in the current loop, shown at once.</summary>
    BuiltBalloons Build(GarlandConfig config);
}
