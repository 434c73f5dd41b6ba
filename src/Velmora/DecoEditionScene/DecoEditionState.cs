using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene;

/// <summary>
/// The editor's app-wide flags and holders of one running app, registered on its engine loop; the static
/// entry points that name them read and write the running loop's.
/// </summary>
public sealed class DecoEditionState
{
    /// <summary>Where an added element comes from before any menu says.</summary>
    public const string DefaultSource = "category";

    public int CurrentShortcut { get; set; } = DecoEditionController.NO_SHORTCUT;

    public string ElementAddedSource { get; set; } = DefaultSource;

    public string SrcPath { get; set; } = DefaultSource;

    public HistoryComponent? History { get; set; }

    public bool RemoveBackgroundWhenSpawn { get; set; }

    public bool InflateBalloonWhenSpawn { get; set; }

    public bool IsModalOpen { get; set; }

    /// <summary>A modal of the user's own pictures (the delete confirmation, the name modal) is up.</summary>
    public bool CustomElementsModalOpen { get; set; }

    /// <summary>The background adjust screen is up; the stage's listeners leave touches to its photo.</summary>
    public bool AdjustCustomBackgroundOpen { get; set; }

    /// <summary>The catalogue's search input has the keyboard focus.</summary>
    public bool SearchBarIsSelected { get; set; }

    /// <summary>The last season-banner load found a banner with a category or a collection.</summary>
    public bool BannerIsActive { get; set; }

    public bool IsZoomMode { get; set; }

    public bool CanSelectBlockInPreview { get; set; }

    public bool IsZooming { get; set; }

    /// <summary>A picture picked from a home shortcut for a backdrop, held until the backdrop editor uses it.</summary>
    public Velmora.Engine.Rendering.Sprite? AddedBackdropImageFromShortcutSprite { get; set; }

    /// <summary>The running loop's state, created at first use; throws outside a loop.</summary>
    public static DecoEditionState Current => LoopServices.Ambient("The editor state").GetOrAdd(() => new DecoEditionState());

    /// <summary>The state of the given loop, created at first use: what the editor's builder hands its controller.</summary>
    public static DecoEditionState Of(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return loop.Services.GetOrAdd(static () => new DecoEditionState());
    }

    /// <summary>The running loop's state, or none (every flag then reads as unset).</summary>
    public static DecoEditionState? Find() => EngineLoop.Ambient?.Services.Find<DecoEditionState>();
}
