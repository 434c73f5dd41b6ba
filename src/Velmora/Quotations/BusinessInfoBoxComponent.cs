using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Quotations;

/// <summary>The business-info box's pieces; nothing fills it yet, so the screen does not show it.</summary>
public sealed class BusinessInfoBoxComponent : Component
{
    public SceneObject? emptyBusinessInfoBoxGO;
    public SceneObject? filledBusinessInfoBoxGO;
    public TextLabel? businessNametext;
    public Image? businessImage;
}
