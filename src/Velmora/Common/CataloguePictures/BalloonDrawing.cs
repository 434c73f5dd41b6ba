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

/// <summary>Builds the balloons of a garland configuration as the stage builds them.</summary>
public interface IBalloonBuilder
{
    /// <summary>Builds the configuration's balloons in the current loop, shown at once.</summary>
    BuiltBalloons Build(GarlandConfig config);
}

/// <summary>
/// Where the catalogue's pictures find the balloon drawing: the garland feature registers its builder at composition,
/// so these shared pictures draw balloons, arches and bouquets without knowing the feature.
/// </summary>
public static class BalloonDrawing
{
    private static IBalloonBuilder? builder;

    /// <summary>The registered builder, or none before the feature registers one.</summary>
    public static IBalloonBuilder? Builder => Volatile.Read(ref builder);

    /// <summary>Registers the builder every balloon picture uses from now on.</summary>
    public static void Register(IBalloonBuilder balloons)
    {
        ArgumentNullException.ThrowIfNull(balloons);
        Volatile.Write(ref builder, balloons);
    }
}
