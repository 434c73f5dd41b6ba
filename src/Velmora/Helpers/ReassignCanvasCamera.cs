/*
 * Copies the main camera into the canvas found on waking, once on each enable and again on scene
 * loads while enabled.
 */
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>Points a canvas at the current main camera, again after every scene load.</summary>
public sealed class ReassignCanvasCamera : Component
{
    private Canvas? _canvas;

    protected override void Awake() => _canvas = GetComponent<Canvas>();

    protected override void OnEnable()
    {
        SceneManager.SceneLoaded += OnSceneLoaded;
        // Catches up on scene loads missed while disabled.
        Assign();
    }

    /// <summary>
    /// Without this, the static event would keep the component referenced and keep calling it while
    /// disabled.
    /// </summary>
    protected override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene) => Assign();

    private void Assign()
    {
        if (_canvas is not null)
        {
            _canvas.WorldCamera = Camera.Main;
        }
    }
}
