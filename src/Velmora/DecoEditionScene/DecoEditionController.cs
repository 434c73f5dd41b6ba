using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene;

/// <summary>The controller of the open editor scene.</summary>
public class DecoEditionController : Component
{
    /// <summary>The editor controller of the open editor scene, none outside the editor.</summary>
    public static DecoEditionController? instance
    {
        get => AppState.Find()?.DecoEditionController;
        private set => AppState.Current.DecoEditionController = value;
    }

    /// <summary>False whenever the editor starts loading; true once the project's stage objects are built.</summary>
    public static bool projectLoaded
    {
        get => AppState.Find()?.DecoProjectLoaded ?? false;
        set => AppState.Current.DecoProjectLoaded = value;
    }

    /// <summary>The editor's menu router.</summary>
    public DecoEditionUI? decoEditionUI;

    /// <summary>The editor's pools of menu tiles.</summary>
    public ObjectPooling? objectPooling;

    protected override void Awake()
    {
        instance = this;
        projectLoaded = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
