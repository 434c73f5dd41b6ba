using System.Collections;

namespace Velmora.Common.CommonComponents;

/// <summary>Home's side of the creation links, handed to <see cref="DeepLinkActionsComponent"/> by its builder.</summary>
public interface IHomeCreationLinks
{
    /// <summary>True once home has listed the user's projects, so a link waiting for home may ask for confirmation.</summary>
    bool ProjectsLoaded { get; }

    /// <summary>True while home's creation search is there to open a link with.</summary>
    bool Available { get; }

    /// <summary>Shows home's notice that a creation could not be opened.</summary>
    void ShowErrorNotice();

    /// <summary>Searches and opens the creation, or takes only its garlands.</summary>
    IEnumerator OpenCreation(string creationId, bool mergeGarlands);
}
