using Velmora.Cloud.Documents;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.Engine.Runtime;

namespace Velmora;

/// <summary>
/// The app-wide holders of one running app that more than one owner reads, registered on its engine loop (a flag
/// with one owner is a <see cref="LoopValue{TOwner, T}"/> of that owner). The static entry points that name them
/// read and write the running loop's, so two apps in one process (parallel tests) keep their own.
/// </summary>
public sealed class AppState
{
    public IDocumentDatabase? Firestore { get; set; }

    public DecoEditionController? DecoEditionController { get; set; }

    public bool DecoProjectLoaded { get; set; }

    public DecoEditionModule? DecoEditionModule { get; set; }

    /// <summary>The running loop's state, created at first use; throws outside a loop.</summary>
    public static AppState Current => LoopServices.Ambient("The app state").GetOrAdd(() => new AppState());

    /// <summary>The running loop's state, or none (outside a loop, or before anything set a flag: every flag reads as unset).</summary>
    public static AppState? Find() => EngineLoop.Ambient?.Services.Find<AppState>();
}
