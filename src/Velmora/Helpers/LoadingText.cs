namespace Velmora.Helpers;

/// <summary>The loading label with the interface text "Loading" (id 35).</summary>
public sealed class LoadingText : LoadingTextAnimation
{
    public new const int TEXT_ID = 35;

    protected override int TextId => TEXT_ID;
}
