using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>Plays a modal's entrance whenever its object is shown, so that components may show it by activating it.</summary>
public sealed class ModalEntrance : Component
{
    public ModalPresenter? presenter;

    protected override void OnEnable() => presenter.OrNull()?.PlayEnterAnimation();
}
