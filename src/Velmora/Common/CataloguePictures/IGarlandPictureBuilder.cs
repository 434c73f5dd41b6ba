using Velmora.DB.Models;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Common.CataloguePictures;

/// <summary>
/// The garland builder the balloon pictures are made with. The garland feature knows how a garland is built and
/// hands its builder in through the composition, so the shared picture code never names the feature.
/// </summary>
public interface IGarlandPictureBuilder
{
    /// <summary>Builds the display copy of <paramref name="config"/>, active; the caller destroys <see cref="GarlandPicturePieces.Owner"/> afterwards.</summary>
    GarlandPicturePieces Build(GarlandConfig config);
}

/// <summary>What a picture is taken of: the built garland, its bounds in world units, and the builder's object that holds it.</summary>
public sealed record GarlandPicturePieces(SceneObject Built, Bounds Bounds, SceneObject Owner);
