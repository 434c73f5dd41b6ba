namespace Velmora.Engine.Rendering;

/// <summary>
/// The named sorting layers, in drawing order: everything of an earlier layer is drawn before
/// (behind) everything of a later one, whatever the order in layer.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    public const string Top = "Top";

    private static readonly string[] Names = [Default, Top];

    /// <summary>The layers in drawing order.</summary>
    public static IReadOnlyList<string> All => Names;

    /// <summary>True for a layer name that exists.</summary>
    public static bool Exists(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>The drawing rank of a layer; an unknown name draws as "Default".</summary>
    public static int RankOf(string name)
    {
        var i = Array.IndexOf(Names, name);
        return i < 0 ? 0 : i;
    }
}
