using Velmora.Common.CommonModules;
using Velmora.DecoEditionScene;
using Velmora.Engine.Runtime;

namespace Velmora.HomeScene;

/// <summary>Home's four shortcut cards: each opens a new, empty project in the editor with a task already started.</summary>
public sealed class HomeShortcutsComponent : Component
{
    public const int NO_SHORTCUT = -1;
    public const int GARLANDS_SHORTCUT = 0;
    public const int REMOVE_BG_SHORTCUT = 1;
    public const int INFLATE_BALLOON_SHORTCUT = 2;
    public const int BACKDROPS_SHORTCUT = 3;

    /// <summary>The analytics "Type" of a shortcut number; any other number reports "New".</summary>
    public static string TypeOf(int shortcut) => shortcut switch
    {
        GARLANDS_SHORTCUT => "Shortcut Garland",
        REMOVE_BG_SHORTCUT => "Shortcut Rm BG",
        INFLATE_BALLOON_SHORTCUT => "Shortcut Inflate",
        BACKDROPS_SHORTCUT => "Shortcut Backdrop",
        _ => "New",
    };

    public void OnPressShortcutButton(int buttonId)
    {
        DecoEditionController.currentShortcut = buttonId;
        CreateNewMyProject();
    }

    public void OpenRemoveBgShortcut() => OnPressShortcutButton(REMOVE_BG_SHORTCUT);

    public void OpenInflateBalloonShortcut() => OnPressShortcutButton(INFLATE_BALLOON_SHORTCUT);

    public void CreateNewMyProject()
    {
        if (MainController.instance is not { } controller)
        {
            return;
        }
        controller.inEditionProject = null;
        var shortcut = DecoEditionController.currentShortcut;
        if (MixpanelEventsModule.instance is { } analytics)
        {
            if (shortcut == REMOVE_BG_SHORTCUT)
            {
                analytics.RecordImageEdition("Bg Removed");
            }
            else if (shortcut == INFLATE_BALLOON_SHORTCUT)
            {
                analytics.RecordImageEdition("Inflate");
            }
        }
        MixpanelEventsModule.instance?.RecordOpenDecoSceneTypeEvent(TypeOf(shortcut));
        controller.LoadDecoEditionScene(true);
    }

    // Each home start clears the shortcut, so a plain entry into the editor carries none.
    protected override void Awake() => DecoEditionController.currentShortcut = NO_SHORTCUT;
}
