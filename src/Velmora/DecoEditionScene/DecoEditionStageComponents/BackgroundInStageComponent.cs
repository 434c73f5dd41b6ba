using System.Numerics;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>Turns a tap on the empty stage into the background's actions; the next tap on the stage hides them.</summary>
public class BackgroundInStageComponent : Component
{
    /// <summary>Whether the background's actions are showing.</summary>
    public bool isBackgroundSelected;

    /// <summary>Whether the current press began over an interface object.</summary>
    public bool gestureStartedOverUI;

    /// <summary>Whether the current press began on the stage where no collider is.</summary>
    public bool startedWithoutCollider;

    private static DecoEditionController? Controller => DecoEditionController.instance is { IsAlive: true } c ? c : null;

    protected override void Update()
    {
        var controller = Controller;
        if (CameraGesturesComponent.isZoomMode || AdjustCustomBackgroundComponent.isOpen || controller?.decoEditionStage?.AnyElementInStageIsSelected() == true)
        {
            return;
        }
        if (UserInput.GetMouseButtonDown(0))
        {
            gestureStartedOverUI = IsPointerOverUIObject();
            startedWithoutCollider = !gestureStartedOverUI && !TouchedAnyCollider();
        }
        if (UserInput.GetMouseButtonUp(0))
        {
            if (!gestureStartedOverUI)
            {
                var menu = controller?.decoEditionUI?.bottomMenuComponent;
                if (isBackgroundSelected)
                {
                    isBackgroundSelected = false;
                    menu?.CloseElementActionsExtendedMenu();
                }
                else if (startedWithoutCollider)
                {
                    isBackgroundSelected = true;
                    menu?.OpenElementActionsExtendedMenu();
                    menu?.elementActionsExtendedComponent?.OpenMenu(null);
                }
            }
            gestureStartedOverUI = false;
            startedWithoutCollider = false;
        }
    }

    /// <summary>Whether the pointer is over an interface object.</summary>
    public static bool IsPointerOverUIObject() => EventSystem.Current.RaycastAll(UserInput.MousePosition).Count > 0;

    /// <summary>Whether any 2D collider lies under the pointer.</summary>
    public static bool TouchedAnyCollider() => PhysicsWorld2D.Default.OverlapPoint(GetWorldPoint2D(UserInput.MousePosition)) is not null;

    /// <summary>The main camera's world point for a screen point, on the stage plane.</summary>
    public static Vector2 GetWorldPoint2D(Vector2 screenPoint)
    {
        if (Camera.Main is not { } camera)
        {
            return screenPoint;
        }
        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, -camera.Transform.Position.Z));
        return new Vector2(world.X, world.Y);
    }
}
