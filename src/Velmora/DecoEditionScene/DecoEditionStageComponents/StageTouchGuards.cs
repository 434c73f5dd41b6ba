using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>The states in which the stage's touch listeners ignore touches, read the same way by all of them.</summary>
public static class StageTouchGuards
{
    /// <summary>A modal that covers the stage is open (the catalogue selector), or the background adjust screen shows.</summary>
    public static bool BlockingModalOpen => SelectorModalComponent.isModalOpen || AdjustCustomBackgroundComponent.isOpen;

    /// <summary>Zoom mode is on: touches belong to the camera.</summary>
    public static bool ZoomMode => CameraGesturesComponent.isZoomMode;

    /// <summary>A multi-selection exists: single-element gestures are refused.</summary>
    public static bool MultiSelectionExists => Stage?.multipleElementsSelectorComponent is { IsAlive: true, HasSelection: true };

    /// <summary>The open editor's stage, or none.</summary>
    public static DecoEditionStage? Stage => DecoEditionController.instance is { IsAlive: true } c ? c.decoEditionStage : null;

    /// <summary>The open editor's bottom menu, or none.</summary>
    public static BottomMenuComponent? BottomMenu => DecoEditionController.instance is { IsAlive: true } c ? c.decoEditionUI?.bottomMenuComponent : null;

    /// <summary>
    /// Whether some stage object is selected, asked once a frame: every drag handler asks it after a tap on empty
    /// stage, and the stage answers by walking all its objects.
    /// </summary>
    public static bool AnyElementSelected
    {
        get
        {
            var frame = Time.FrameCount;
            var cache = LoopServices.Ambient("The stage's touch guards").GetOrAdd(() => new SelectionCache());
            if (cache.Frame != frame)
            {
                cache.Frame = frame;
                cache.Any = Stage?.AnyElementInStageIsSelected() == true;
            }
            return cache.Any;
        }
    }

    /// <summary>The main camera's orthographic size; the widest view without a camera.</summary>
    public static float OrthographicSize => Camera.Main?.OrthographicSize ?? EditorGestureOptions.Current.ZoomOutMaxWorldUnits;

    /// <summary>Forgets the frame's selection answer, after a deselection within the frame.</summary>
    public static void SelectionChanged()
    {
        if (EngineLoop.Ambient?.Services.Find<SelectionCache>() is { } cache)
        {
            cache.Frame = -1;
        }
    }

    /// <summary>Closes the bottom selector and the element actions panel, as a deselection by touch does.</summary>
    public static void CloseMenus()
    {
        BottomMenu?.CloseSelectorMenu(false);
        BottomMenu?.CloseElementActionsExtendedMenu();
    }

    private sealed class SelectionCache
    {
        public long Frame { get; set; } = -1;

        public bool Any { get; set; }
    }
}
