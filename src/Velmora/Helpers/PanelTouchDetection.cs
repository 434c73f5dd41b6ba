using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>
/// A pointer flag for interface panels: pressing or entering a panel that carries it sets <see cref="isTouched"/>,
/// releasing or leaving clears it. One flag for every panel of the running app, following the last event.
/// </summary>
public sealed class PanelTouchDetection : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Whether the pointer is down on or over a panel carrying this flag.</summary>
    public static bool isTouched
    {
        get => EngineLoop.Ambient?.Services.Find<PanelTouchState>()?.IsTouched ?? false;
        set => LoopServices.Ambient("The panel touch flag").GetOrAdd(() => new PanelTouchState()).IsTouched = value;
    }

    public void OnPointerDown(PointerEventData eventData) => isTouched = true;

    public void OnPointerUp(PointerEventData eventData) => isTouched = false;

    public void OnPointerEnter(PointerEventData eventData) => isTouched = true;

    public void OnPointerExit(PointerEventData eventData) => isTouched = false;

    private sealed class PanelTouchState
    {
        public bool IsTouched { get; set; }
    }
}
