/*
 * Keeps four buttons on the first four points of a text outline's line. LateUpdate looks the line
 * up until it has enough points, then latches it and calls PlaceButtons each frame. Start marks
 * the scale-and-rotate button's collider as a trigger, while Update only logs a press on this
 * object's own collider.
 */
using Velmora.Engine.Device;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.TextPlugin;

/// <summary>Four action buttons pinned to the corners of the selected text's outline; their actions are the scene's.</summary>
public sealed class TextActionsUIComponent : Component
{
    public const string PressedMessage = "Botón de escala y rotación presionado.";

    public SceneObject? textOutline { get; set; }

    public SceneObject? scaleAndRotateButtonGO { get; set; }

    public SceneObject? deleteButtonGO { get; set; }

    public SceneObject? duplicateButtonGO { get; set; }

    public SceneObject? editButtonGO { get; set; }

    public LineRenderer? outlineRenderer { get; private set; }

    /// <summary>
    /// Set once by LateUpdate and not cleared here; from then on outlineRenderer stays the same,
    /// even if textOutline is given another object.
    /// </summary>
    public bool outlineReady { get; private set; }

    /// <summary>Pins delete, scale-and-rotate, edit and duplicate to the outline's corners 0 to 3.</summary>
    public void PlaceButtons()
    {
        // Covers a call before LateUpdate has found a line, and a line that shrinks later: with 3
        // points, index 3 would not exist, so no button moves.
        if (outlineRenderer is null || outlineRenderer.PositionCount < 4)
        {
            Log.Error("The text outline has fewer than 4 points; the action buttons stay where they are.");
            return;
        }
        Place(deleteButtonGO, 0);
        Place(scaleAndRotateButtonGO, 1);
        Place(editButtonGO, 2);
        Place(duplicateButtonGO, 3);
    }

    protected override void Start()
    {
        if (scaleAndRotateButtonGO?.GetComponent<CircleCollider2D>() is { } circle)
        {
            circle.IsTrigger = true;
        }
        else
        {
            Log.Error("The scale and rotate button has no circle collider.");
        }
    }

    protected override void Update()
    {
        var input = EngineLoop.Current.Input;
        if (!input.GetMouseButtonDown(0) || GetComponent<Collider2D>() is not { } own || Camera.Main is not { } camera)
        {
            return;
        }
        var world = camera.ScreenToWorldPoint(new System.Numerics.Vector3(input.MousePosition, 0f));
        if (own.OverlapPoint(new System.Numerics.Vector2(world.X, world.Y)))
        {
            Log.Info(PressedMessage);
        }
    }

    protected override void LateUpdate()
    {
        if (!outlineReady)
        {
            outlineRenderer = textOutline?.GetComponent<LineRenderer>();
            // Returning before the latch makes the next frame look again: 3 points keep waiting, 4
            // go on.
            if (outlineRenderer is null || outlineRenderer.PositionCount <= 3)
            {
                return;
            }
            outlineReady = true;
        }
        PlaceButtons();
    }

    private void Place(SceneObject? button, int index)
    {
        // An unassigned button is skipped and the others still move; PlaceButtons has already
        // checked the renderer and the index.
        if (button is not null)
        {
            button.Transform.Position = outlineRenderer!.GetPosition(index);
        }
    }
}
