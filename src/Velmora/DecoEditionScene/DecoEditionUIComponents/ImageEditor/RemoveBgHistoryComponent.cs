using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ImageEditor;

/// <summary>
/// Undo and redo of the brush: each snapshot is a whole copy of the edited picture's pixels; the first is the
/// picture as the editor opened it, so ten strokes can be undone.
/// </summary>
public class RemoveBgHistoryComponent : Component
{
    /// <summary>Strokes that can be undone; the initial state is kept besides them.</summary>
    public int maxHistoryMoves = 10;

    public RemoveBgImageEditorComponent? imageEditor;

    public Image? forwardArrowImage, backwardArrowImage;

    public Color enableButtonColor = Color.White, disableButtonColor = new(0.6f, 0.6f, 0.6f, 1f);

    public List<byte[]> doneSnapshots { get; } = [];

    public List<byte[]> undoneSnapshots { get; } = [];

    private Texture? Editable => imageEditor?.GetEditableRT();

    /// <summary>Forgets every snapshot and keeps the picture as it is now as the first.</summary>
    public void InitHistory()
    {
        doneSnapshots.Clear();
        undoneSnapshots.Clear();
        if (Editable?.Pixels is { } pixels)
        {
            doneSnapshots.Add((byte[])pixels.Clone());
        }
        UpdateArrows();
    }

    /// <summary>The same as <see cref="InitHistory"/>.</summary>
    public void ResetHistory() => InitHistory();

    /// <summary>After a painted stroke: the redo steps go, the picture is kept, the oldest past the limit is dropped.</summary>
    public void AddStrokeToHistory()
    {
        if (Editable?.Pixels is not { } pixels)
        {
            return;
        }
        undoneSnapshots.Clear();
        doneSnapshots.Add((byte[])pixels.Clone());
        while (doneSnapshots.Count > maxHistoryMoves + 1)
        {
            doneSnapshots.RemoveAt(0);
        }
        UpdateArrows();
    }

    /// <summary>Undo: nothing at the initial state.</summary>
    public void GoToBackwardHistory()
    {
        if (doneSnapshots.Count <= 1)
        {
            return;
        }
        undoneSnapshots.Add(doneSnapshots[^1]);
        doneSnapshots.RemoveAt(doneSnapshots.Count - 1);
        Show(doneSnapshots[^1]);
        UpdateArrows();
    }

    /// <summary>Redo: nothing with nothing undone.</summary>
    public void GoToForwardHistory()
    {
        if (undoneSnapshots.Count == 0)
        {
            return;
        }
        var snapshot = undoneSnapshots[^1];
        undoneSnapshots.RemoveAt(undoneSnapshots.Count - 1);
        doneSnapshots.Add(snapshot);
        Show(snapshot);
        UpdateArrows();
    }

    private void Show(byte[] snapshot)
    {
        if (Editable is { Pixels: { } pixels } texture && pixels.Length == snapshot.Length)
        {
            snapshot.CopyTo(pixels, 0);
            texture.Apply();
        }
    }

    private void UpdateArrows()
    {
        if (backwardArrowImage is not null)
        {
            backwardArrowImage.Color = doneSnapshots.Count < 2 ? disableButtonColor : enableButtonColor;
        }
        if (forwardArrowImage is not null)
        {
            forwardArrowImage.Color = undoneSnapshots.Count == 0 ? disableButtonColor : enableButtonColor;
        }
    }

    protected override void OnDisable()
    {
        doneSnapshots.Clear();
        undoneSnapshots.Clear();
    }
}
