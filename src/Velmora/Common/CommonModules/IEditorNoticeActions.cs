using System.Collections;

namespace Velmora.Common.CommonModules;

/// <summary>The editor's side of the home notices' actions, handed to <see cref="NotificationActionsModule"/> by its builder.</summary>
public interface IEditorNoticeActions
{
    /// <summary>Opens the editor on a new project; ends once its project is loaded.</summary>
    IEnumerator OpenEditor();

    /// <summary>In the open editor: the catalogue selector, with <paramref name="search"/> searched when it is not empty.</summary>
    IEnumerator OpenCatalogueSelector(string search);

    /// <summary>In the open editor: the garland subcategory <paramref name="value"/> names, or the garland menu when it is no whole number.</summary>
    void OpenGarlands(string value);
}
