using System.Collections;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Runtime;

namespace Velmora.HomeScene;

/// <summary>What the main home screen asks of its row of inspiration cards.</summary>
public interface IInsposSelectorRow
{
    /// <summary>The placeholder shown while the row fills.</summary>
    SceneObject? loadingSkeletonGO { get; }

    /// <summary>Fills the row with the cards of one category and ends when they are shown.</summary>
    IEnumerator InitCorutine(FirebaseCreationCategory category);
}
