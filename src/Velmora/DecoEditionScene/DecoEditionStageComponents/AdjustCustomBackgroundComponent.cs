using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The background adjust screen: opened on a picked photo with the stage at its initial view and the bottom menu
/// in its adjust mode, closed by the background module once the framed photo is saved. While it shows, the
/// stage's own listeners leave touches alone, and the desktop's wheel and Ctrl-drag pinch about the photo.
/// </summary>
public class AdjustCustomBackgroundComponent : Component
{
    public CustomBackgroundGridComponent? customBackgroundGridComponent;

    /// <summary>The screen's interface: the quarter-turn button's layer.</summary>
    public SceneObject? interfaceGO;

    private Func<Vector2>? keptPivot;
    private Func<Vector2, Vector2>? keptWheelPivot;
    private bool pivotsKept;

    /// <summary>True from <see cref="Init"/> until <see cref="Exit"/>.</summary>
    public static bool isOpen => DecoEditionState.Find()?.AdjustCustomBackgroundOpen ?? false;

    /// <summary>Shows the screen on <paramref name="sprite"/>.</summary>
    public void Init(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (Camera.Main?.GetComponent<CameraGesturesComponent>() is { } gestures)
        {
            gestures.ResetCameraZoom();
        }
        SceneObject.SetActive(true);
        interfaceGO?.SetActive(true);
        DecoEditionState.Current.AdjustCustomBackgroundOpen = true;
        // The screen sits in front of the stage, centred on the interface's view of it.
        if (customBackgroundGridComponent?.backgroundAreaRT is { } area && Camera.Main is { } camera)
        {
            var corners = VisibleArea.WorldCorners(area, camera);
            var centre = (corners[0] + corners[2]) / 2f;
            Transform.Position = new Vector3(centre.X, centre.Y, Transform.Position.Z);
        }
        customBackgroundGridComponent?.Init(sprite);
        PinchAboutThePhoto();
        DecoEditionController.instance?.decoEditionUI?.bottomMenuComponent?.OpenAdjustCustomBackgroundMenu();
    }

    public void Exit()
    {
        DecoEditionController.instance?.decoEditionUI?.bottomMenuComponent?.CloseAdjustCustomBackgroundMenu();
        RestorePivots();
        DecoEditionState.Current.AdjustCustomBackgroundOpen = false;
        interfaceGO?.SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>Does nothing: the background module saves the framed photo.</summary>
    public void SaveBackground()
    {
    }

    protected override void OnDestroy()
    {
        RestorePivots();
        if (DecoEditionState.Find() is { } state)
        {
            state.AdjustCustomBackgroundOpen = false;
        }
    }

    // The desktop's two-finger forms pinch about the photo's centre while the screen shows.
    private void PinchAboutThePhoto()
    {
        if (TwoFingerGestureSynthesizer.Find(EngineLoop.Current) is not { } synthesizer || pivotsKept)
        {
            return;
        }
        keptPivot = synthesizer.PivotProvider;
        keptWheelPivot = synthesizer.WheelPivotProvider;
        pivotsKept = true;
        synthesizer.PivotProvider = PhotoCentreOnScreen;
        synthesizer.WheelPivotProvider = _ => PhotoCentreOnScreen();
    }

    private void RestorePivots()
    {
        if (!pivotsKept || TwoFingerGestureSynthesizer.Find(EngineLoop.Current) is not { } synthesizer)
        {
            return;
        }
        synthesizer.PivotProvider = keptPivot;
        synthesizer.WheelPivotProvider = keptWheelPivot;
        pivotsKept = false;
    }

    private Vector2 PhotoCentreOnScreen()
    {
        var centre = customBackgroundGridComponent?.Transform.Position ?? Transform.Position;
        var screen = Camera.Main?.WorldToScreenPoint(centre) ?? Vector3.Zero;
        return new Vector2(screen.X, screen.Y);
    }
}
