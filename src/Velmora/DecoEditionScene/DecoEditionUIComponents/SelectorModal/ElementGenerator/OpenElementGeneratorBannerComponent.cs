using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;

/// <summary>The banner that invites the decorator to generate an element for the search term; placed among the results.</summary>
public class OpenElementGeneratorBannerComponent : Component
{
    public string searchTerm = "";

    public ScrollRect? scrollRect;

    public bool isSpawningElements;

    public Button? openButton;

    public Action<string>? onCallOpenElementGenerator;

    public void setOnCallOpenElementGeneratorCallback(Action<string>? callback) => onCallOpenElementGenerator = callback;

    protected override void Awake() => openButton?.OnClick.AddListener(OnPressOpenElementGenerator);

    /// <summary>Shows the banner right after the given tile.</summary>
    public void Init(Transform afterTile)
    {
        ArgumentNullException.ThrowIfNull(afterTile);
        if (afterTile.Parent is { } parent)
        {
            Transform.SetParent(parent, worldPositionStays: false);
            Transform.SiblingIndex = afterTile.SiblingIndex + 1;
        }
        SceneObject.SetActive(true);
    }

    /// <summary>A tap: the generator opens on the banner's term.</summary>
    public void OnPressOpenElementGenerator()
    {
        Log.Info(searchTerm);
        onCallOpenElementGenerator?.Invoke(searchTerm);
    }
}
