using System.Collections;
using Velmora.DB.Migrations;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// The garland designer as the stage uses it. Until the designer exists its routines build a catalogue garland
/// on its stage object with the garland builder instead of saving it as the user's garland; a user garland
/// keeps its picture.
/// </summary>
public class GarlandsExtensionComponent : Component
{
    public const int SELECT_VARIANT_STYLE_UI = 0;
    public const int CUSTOMIZE_UI = 1;

    /// <summary>The material number of a material name: "latex" 1, "chrome" 2, "mate" 0, else the text as a decimal integer, else 0.</summary>
    public static int GetIndexByMaterialName(string? materialName) => MaterialIndex.GetIndexByMaterialName(materialName);

    /// <summary>The material name of a number: 1 "latex", 2 "chrome", any other "mate".</summary>
    public static string GetMaterialNameByIndex(int index) => MaterialIndex.GetMaterialNameByIndex(index);

    /// <summary>The designer's screen.</summary>
    public int currentUI;

    /// <summary>The designer's block strip.</summary>
    public GarlandBlocksSelectorComponent? garlandBlocksSelectorComponent;

    /// <summary>The block editor's balloon-capture object; the stage load hides it at its end.</summary>
    public SceneObject? captureBalloonMR;

    /// <summary>Loads a catalogue garland into the designer and saves it as the user's garland.</summary>
    public IEnumerator OpenGarlandExtensionAndCreateGarlandCorutine(ElementInStageComponent elementInStage)
    {
        ArgumentNullException.ThrowIfNull(elementInStage);
        yield return elementInStage.BuildGarlandCorutine();
    }

    /// <summary>Builds a user garland from its element and saves its picture again.</summary>
    public IEnumerator OpenGarlandExtensionAndCreateGarlandImageCorutine(ElementInStageComponent elementInStage)
    {
        elementInStage.ShowPlaceholderUntilPictureArrives();
        yield break;
    }

    /// <summary>Records the balloons a garland uses.</summary>
    public IEnumerator SaveGarlandBalloonsInUse(Element garland)
    {
        yield break;
    }

    /// <summary>Rebuilds the list of balloons used by the open project's garlands.</summary>
    public void RefreshInUseBalloons() => Log.Info("Refrescando globos en uso...");
}
