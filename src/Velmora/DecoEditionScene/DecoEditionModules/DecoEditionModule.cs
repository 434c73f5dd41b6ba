using System.Collections;
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionModules;

/// <summary>The editor's snapshot and export module of the open editor scene.</summary>
public class DecoEditionModule : Component
{
    /// <summary>The module of the open editor scene, none outside the editor.</summary>
    public static DecoEditionModule? instance
    {
        get => AppState.Find()?.DecoEditionModule;
        private set => AppState.Current.DecoEditionModule = value;
    }

    /// <summary>
    /// Takes a fresh snapshot of the stage (what the main camera shows, at the screen's size) and, when
    /// one was taken, hands it to <paramref name="showSnapshot"/> as a sprite of the whole picture with its
    /// pivot at the bottom-left corner.
    /// </summary>
    public IEnumerator SetDecoSpriteToImageCorutine(Action<Sprite> showSnapshot)
    {
        ArgumentNullException.ThrowIfNull(showSnapshot);
        yield return WaitForEndOfFrame.Instance;
        if (TakeSnapshot() is { } snapshot)
        {
            showSnapshot(Sprite.Create(snapshot.Texture, pivot: Vector2.Zero, name: "DecoSnapshot"));
        }
    }

    /// <summary>Renders the main camera into a new target of the screen's size; none without a main camera.</summary>
    protected virtual RenderTarget? TakeSnapshot()
    {
        if (Camera.Main is not { } camera)
        {
            return null;
        }
        var target = new RenderTarget(Screen.Width, Screen.Height, name: "DecoSnapshot");
        var previous = camera.TargetTexture;
        camera.TargetTexture = target;
        try
        {
            camera.Render();
        }
        finally
        {
            camera.TargetTexture = previous;
        }
        return target;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
